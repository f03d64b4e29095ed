using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Pushfall.Engine.Raylib;

/// <summary>
/// A font file's bytes in native memory for as long as glyphs are rasterised from it: the file is most of a
/// megabyte, needed for milliseconds, and a managed array of that size would stay on the heap for the whole run.
/// </summary>
internal sealed unsafe class FontFile : IDisposable
{
    private FontFile(byte* data, int length)
    {
        Data = data;
        Length = length;
    }

    /// <summary>The file's bytes.</summary>
    public byte* Data { get; private set; }

    /// <summary>The number of bytes.</summary>
    public int Length { get; }

    /// <summary>Reads the whole file; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> as reading a file does.</summary>
    public static FontFile Read(string path)
    {
        using SafeFileHandle handle = File.OpenHandle(path);
        var length = RandomAccess.GetLength(handle);
        if (length is <= 0 or > int.MaxValue)
            throw new IOException(length <= 0 ? "the file is empty" : "the file is too large");
        var data = (byte*)NativeMemory.Alloc((nuint)length);
        try
        {
            var read = 0;
            while (read < length)
            {
                var n = RandomAccess.Read(handle, new Span<byte>(data + read, (int)length - read), read);
                if (n == 0)
                    throw new IOException("the file ended early");
                read += n;
            }
            return new FontFile(data, (int)length);
        }
        catch
        {
            NativeMemory.Free(data);
            throw;
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        NativeMemory.Free(Data);
        Data = null;
    }
}

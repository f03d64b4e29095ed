namespace Pushfall.Engine;

/// <summary>
/// Atomic writes done on a thread of their own, so that flushing a file to disk never costs a frame. Writes of one
/// file are coalesced: while one is on its way, only the latest content asked for is kept, so play that runs faster
/// than the disk (headless) never builds a queue. Every synchronous read or write of a file waits for its
/// background write first, so the order of writes is the order they were asked for. Each file keeps two buffers,
/// the one waiting and the one being written, so a write asked for after every move allocates nothing once they
/// have grown to the file's size.
/// </summary>
public static partial class Storage
{
    private static readonly object BackgroundGate = new();
    private static readonly Dictionary<string, BackgroundFile> BackgroundFiles = new();
    private static readonly Queue<BackgroundFile> Waiting = new();
    private static BackgroundFile? writingNow;
    private static Thread? writer;

    /// <summary>
    /// Asks for <paramref name="content"/> to replace <paramref name="path"/> as <see cref="TryWriteAllBytesAtomic"/>
    /// does, on the background writer; the content is copied at once. <paramref name="finished"/> is called there
    /// with the error, or null once written; a write replaced by a later one of the same file before it started is
    /// never made nor reported.
    /// </summary>
    public static void WriteInBackground(string path, ReadOnlySpan<byte> content, Action<string?>? finished = null)
    {
        lock (BackgroundGate)
        {
            if (!BackgroundFiles.TryGetValue(path, out var file))
                BackgroundFiles[path] = file = new BackgroundFile(path);
            if (file.Waiting.Length < content.Length)
                file.Waiting = new byte[Math.Max(content.Length, file.Waiting.Length * 2)];
            content.CopyTo(file.Waiting);
            file.WaitingLength = content.Length;
            file.Finished = finished;
            if (!file.IsWaiting)
            {
                file.IsWaiting = true;
                Waiting.Enqueue(file);
            }
            if (writer == null)
            {
                writer = new Thread(WriteInTurn) { IsBackground = true, Name = "Pushfall file writer" };
                writer.Start();
            }
            Monitor.PulseAll(BackgroundGate);
        }
    }

    /// <summary>Waits until no background write of <paramref name="path"/> (of any file when null) is waiting or under way.</summary>
    public static void WaitForBackgroundWrites(string? path = null)
    {
        if (Thread.CurrentThread == writer)
            return;
        lock (BackgroundGate)
        {
            while (path == null ? Waiting.Count > 0 || writingNow != null : Busy(path))
                Monitor.Wait(BackgroundGate);
        }
    }

    private static bool Busy(string path) =>
        BackgroundFiles.TryGetValue(path, out var file) && (file.IsWaiting || writingNow == file);

    private static void WriteInTurn()
    {
        while (true)
        {
            BackgroundFile file;
            Action<string?>? finished;
            lock (BackgroundGate)
            {
                while (Waiting.Count == 0)
                    Monitor.Wait(BackgroundGate);
                file = Waiting.Dequeue();
                file.IsWaiting = false;
                (file.Waiting, file.Writing) = (file.Writing, file.Waiting);
                file.WritingLength = file.WaitingLength;
                finished = file.Finished;
                writingNow = file;
            }
            try
            {
                // The folder is not made again: one that went (a test's, removed) must stay gone.
                WriteAtomicNow(file.Path, file.Writing.AsSpan(0, file.WritingLength), createFolder: false, out var error);
                finished?.Invoke(error);
            }
            catch (Exception e)
            {
                Log.Error($"Background write of {file.Path} failed: {e}");
            }
            finally
            {
                lock (BackgroundGate)
                {
                    writingNow = null;
                    Monitor.PulseAll(BackgroundGate);
                }
            }
        }
    }

    // One file's background writes; changed only under the gate, apart from the writing buffer while it is written.
    private sealed class BackgroundFile(string path)
    {
        public string Path { get; } = path;

        public byte[] Waiting = [];

        public int WaitingLength;

        public bool IsWaiting;

        public Action<string?>? Finished;

        public byte[] Writing = [];

        public int WritingLength;
    }
}

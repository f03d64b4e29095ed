namespace Pushfall.Engine;

/// <summary>
/// Atomic writes done on a thread of their own, so that flushing a file to disk never costs a frame. Writes of one
/// file are coalesced: while one is on its way, only the latest text asked for is kept, so play that runs faster
/// than the disk (headless) never builds a queue. Every synchronous read or write of a file waits for its
/// background write first, so the order of writes is the order they were asked for.
/// </summary>
public static partial class Storage
{
    private static readonly object BackgroundGate = new();
    private static readonly Dictionary<string, PendingWrite> Pending = new();
    private static readonly Queue<string> PendingOrder = new();
    private static string? writingNow;
    private static Thread? writer;

    /// <summary>
    /// Asks for <paramref name="text"/> to replace <paramref name="path"/> as <see cref="TryWriteAllTextAtomic"/>
    /// does, on the background writer. <paramref name="finished"/> is called there with the error, or null once
    /// written; a write replaced by a later one of the same file before it started is never made nor reported.
    /// </summary>
    public static void WriteInBackground(string path, string text, Action<string?>? finished = null)
    {
        lock (BackgroundGate)
        {
            if (!Pending.ContainsKey(path))
                PendingOrder.Enqueue(path);
            Pending[path] = new PendingWrite(text, finished);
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
            while (path == null ? Pending.Count > 0 || writingNow != null : Pending.ContainsKey(path) || writingNow == path)
                Monitor.Wait(BackgroundGate);
        }
    }

    private static void WriteInTurn()
    {
        while (true)
        {
            string path;
            PendingWrite write;
            lock (BackgroundGate)
            {
                while (PendingOrder.Count == 0)
                    Monitor.Wait(BackgroundGate);
                path = PendingOrder.Dequeue();
                Pending.Remove(path, out write);
                writingNow = path;
            }
            try
            {
                // The folder is not made again: one that went (a test's, removed) must stay gone.
                WriteAtomicNow(path, write.Text, createFolder: false, out var error);
                write.Finished?.Invoke(error);
            }
            catch (Exception e)
            {
                Log.Error($"Background write of {path} failed: {e}");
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

    private readonly record struct PendingWrite(string Text, Action<string?>? Finished);
}

using System.Numerics;

namespace Pushfall.Engine.Raylib;

/// <summary>
/// Puts a frame's items, each a shape or a text with the screen bounds it may touch, into runs of one kind, as few
/// as the picture allows: an item is drawn earlier or later only past items whose bounds it does not overlap, and
/// overlapping items keep the order they were given in, so every pixel comes out as in that order.
/// </summary>
/// <remarks>
/// Shapes go on even layers and text on odd ones. An item's layer is the lowest of its kind at or above the layer
/// of every earlier item it overlaps, above it where the kinds differ; layers are then drawn in turn, each in the
/// given order. A frame has a hundred or so items, so comparing each with those before it costs microseconds.
/// </remarks>
internal sealed class RunOrder
{
    private Entry[] entries = new Entry[256];
    private int count;
    private int[] order = new int[256];
    private int[] runStart = new int[16];
    private int[] runLayer = new int[16];
    private int runs;

    /// <summary>Runs the last <see cref="Arrange"/> made.</summary>
    public int Runs => runs;

    /// <summary>Forgets every item.</summary>
    public void Clear() => count = 0;

    /// <summary>Adds an item; its index is the number of items added before it.</summary>
    public void Add(bool isText, Vector2 min, Vector2 max)
    {
        if (count == entries.Length)
            Array.Resize(ref entries, entries.Length * 2);
        entries[count++] = new Entry(isText, min, max);
    }

    /// <summary>Orders the items added into runs; read them with <see cref="RunIsText"/> and <see cref="Run"/>.</summary>
    public void Arrange()
    {
        var layers = AssignLayers();
        if (order.Length < count)
            order = new int[Math.Max(count, order.Length * 2)];
        // A counting sort by layer, stable, so each layer keeps the order its items were added in.
        Span<int> start = layers <= 256 ? stackalloc int[layers + 1] : new int[layers + 1];
        start.Clear();
        for (var i = 0; i < count; i++)
            start[entries[i].Layer + 1]++;
        for (var layer = 0; layer < layers; layer++)
            start[layer + 1] += start[layer];
        runs = 0;
        for (var layer = 0; layer < layers; layer++)
        {
            if (start[layer] == start[layer + 1])
                continue;
            if (runs + 1 >= runStart.Length)
            {
                Array.Resize(ref runStart, runStart.Length * 2);
                Array.Resize(ref runLayer, runLayer.Length * 2);
            }
            runStart[runs] = start[layer];
            runLayer[runs++] = layer;
        }
        runStart[runs] = count;
        for (var i = 0; i < count; i++)
            order[start[entries[i].Layer]++] = i;
    }

    /// <summary>True when run <paramref name="run"/> is text.</summary>
    public bool RunIsText(int run) => (runLayer[run] & 1) == 1;

    /// <summary>The indices of the items of run <paramref name="run"/>, in drawing order.</summary>
    public ReadOnlySpan<int> Run(int run) => order.AsSpan(runStart[run], runStart[run + 1] - runStart[run]);

    private int AssignLayers()
    {
        var layers = 0;
        for (var i = 0; i < count; i++)
        {
            ref var item = ref entries[i];
            var layer = item.IsText ? 1 : 0;
            for (var j = 0; j < i; j++)
            {
                ref readonly var other = ref entries[j];
                // At its layer when of the same kind, the next one up (which is of this kind) when not.
                var needed = other.IsText == item.IsText ? other.Layer : other.Layer + 1;
                if (needed > layer && Overlap(item, other))
                    layer = needed;
            }
            item.Layer = layer;
            layers = Math.Max(layers, layer + 1);
        }
        return layers;
    }

    private static bool Overlap(in Entry a, in Entry b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    private record struct Entry(bool IsText, Vector2 Min, Vector2 Max)
    {
        public int Layer;
    }
}

using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Pushfall.Engine.Raylib;

/// <summary>
/// Draws text with the machine's bold font, allocation-free once a string has been seen. Glyphs are rasterised
/// at a few sizes an octave apart and each text uses the smallest one at least as large as asked, so it is only
/// ever scaled down by less than half: crisp at any size without a distance-field shader. Only the sizes a
/// first frame draws are made before it; the larger ones are made on a worker thread afterwards, the next one
/// once the game is on screen and the largest only when a text first asks for it (a big window: its atlas alone
/// is 2048×1024). Until a size is ready its text is drawn from the next size down, scaled up.
/// </summary>
internal sealed unsafe class TextPainter : IDisposable
{
    private static readonly int[] AtlasSizes = [20, 40];
    private static readonly int[] LaterSizes = [80, 160];
    private const int MaxCachedStrings = 2048;
    private const int GlyphPadding = 4;
    private static readonly int[] GlyphSet = Glyphs();
    private const float LineSpacing = 1.12f;

    private readonly string? path;
    private Face[] faces;
    private Task<Atlas?>? later;
    private int laterAsked;
    private readonly bool ownsFonts;
    private readonly Dictionary<string, int[]> codepoints = new(StringComparer.Ordinal);

    private TextPainter(Face[] faces, bool ownsFonts, string? path)
    {
        this.faces = faces;
        this.ownsFonts = ownsFonts;
        this.path = path;
    }

    /// <summary>
    /// Rasterises the glyphs of the font found by <see cref="FontLocator"/> on a worker thread, so that it costs
    /// nothing while the window opens; <see cref="Load"/> then only uploads the atlases.
    /// </summary>
    public static Task<Rasterised> RasteriseAsync() => Task.Run(Rasterise);

    /// <summary>
    /// Uploads the rasterised font once the window is open, or falls back to Raylib's built-in font. What went
    /// wrong on the worker is logged here, on the caller's thread.
    /// </summary>
    public static TextPainter Load(Task<Rasterised> rasterising)
    {
        var rasterised = rasterising.GetAwaiter().GetResult();
        foreach (var notice in rasterised.Notices)
            Log.Warning(notice);
        if (rasterised.Atlases.Length > 0)
        {
            var faces = new Face[rasterised.Atlases.Length];
            for (var i = 0; i < faces.Length; i++)
                faces[i] = Upload(rasterised.Atlases[i]);
            Log.Debug($"Font: {rasterised.Path}");
            return new TextPainter(faces, ownsFonts: true, rasterised.Path);
        }
        // The built-in font is a small bitmap font; Raylib draws it with a tenth of its size between letters.
        return new TextPainter([new Face(RL.GetFontDefault(), 0.1f)], ownsFonts: false, null);
    }

    // GL work: on the window's thread only.
    private static Face Upload(Atlas atlas)
    {
        var texture = RL.LoadTextureFromImage(atlas.Image);
        RL.UnloadImage(atlas.Image);
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        var font = new Font
        {
            BaseSize = atlas.Size,
            GlyphCount = GlyphSet.Length,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = atlas.Recs,
            Glyphs = atlas.Glyphs,
        };
        return new Face(font, 0f);
    }

    /// <summary>
    /// Draws <paramref name="text"/> with lines <paramref name="size"/> pixels high, laid out as <see cref="Bounds"/>
    /// measured it (<paramref name="layout"/>). <paramref name="anchor"/> is the middle of the block's left edge, centre
    /// or right edge as <paramref name="align"/> says; lines longer than <paramref name="wrapWidth"/> break at spaces.
    /// </summary>
    public void Draw(string text, Layout layout, Vector2 anchor, float size, TextAlign align, float wrapWidth, RColor color)
    {
        if (string.IsNullOrEmpty(text) || size < 1f || color.A == 0 || layout.Face == null)
            return;
        var cps = CodepointsOf(text);
        var face = layout.Face;
        var scale = size / face.Font.BaseSize;
        var spacing = face.SpacingFactor * size;
        var lineHeight = size * LineSpacing;

        var lines = layout.Lines;
        var y = anchor.Y - (lines * lineHeight - (lineHeight - size)) * 0.5f;
        var pos = 0;
        fixed (int* p = cps)
        {
            while (NextLine(cps, ref pos, face, scale, spacing, wrapWidth, out var start, out var length, out var width))
            {
                var x = align switch
                {
                    TextAlign.Left => anchor.X,
                    TextAlign.Right => anchor.X - width,
                    _ => anchor.X - width * 0.5f,
                };
                if (length > 0)
                    RL.DrawTextCodepoints(face.Font, p + start, length, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, color);
                y += lineHeight;
            }
        }
    }

    /// <summary>
    /// The pixels <see cref="Draw"/> may touch for the same text, a little larger than its glyphs, and the layout it
    /// draws with (so that the text is measured once a frame, with one face); false when it would draw nothing.
    /// </summary>
    public bool Bounds(string text, Vector2 anchor, float size, TextAlign align, float wrapWidth, out Vector2 min, out Vector2 max, out Layout layout)
    {
        min = max = anchor;
        layout = default;
        if (string.IsNullOrEmpty(text) || size < 1f)
            return false;
        var cps = CodepointsOf(text);
        var face = FaceFor(size);
        var scale = size / face.Font.BaseSize;
        var lines = Measure(cps, face, scale, spacing: face.SpacingFactor * size, wrapWidth, out var width);
        layout = new Layout(face, lines);
        var height = lines * size * LineSpacing;
        var left = align switch
        {
            TextAlign.Left => anchor.X,
            TextAlign.Right => anchor.X - width,
            _ => anchor.X - width * 0.5f,
        };
        // Glyph quads carry their atlas padding, and a line's pixels reach a little past its advance.
        var margin = (GlyphPadding + 2) * scale + size * 0.25f + 1;
        min = new Vector2(left - margin, anchor.Y - height * 0.5f - margin);
        max = new Vector2(left + width + margin, anchor.Y + height * 0.5f + margin);
        return true;
    }

    // The lines the text breaks into, and the widest of them.
    private static int Measure(int[] cps, Face face, float scale, float spacing, float wrapWidth, out float widest)
    {
        var lines = 0;
        var pos = 0;
        widest = 0;
        while (NextLine(cps, ref pos, face, scale, spacing, wrapWidth, out _, out _, out var width))
        {
            lines++;
            widest = MathF.Max(widest, width);
        }
        return lines;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (ownsFonts)
            foreach (var face in faces)
                RL.UnloadFont(face.Font);
    }

    private static int[] Glyphs()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
            list.Add(c);
        list.Add('×');
        return list.ToArray();
    }

    // Only CPU work, no GL: safe on a worker thread before the window exists.
    private static Rasterised Rasterise()
    {
        var notices = new List<string>();
        var path = FontLocator.Find(out var notice);
        if (notice != null)
            notices.Add(notice);
        if (path == null)
        {
            notices.Add($"No bold sans-serif font found (set {FontLocator.EnvironmentVariable}); using the built-in font");
            return new Rasterised(null, [], notices);
        }
        FontFile data;
        try
        {
            data = FontFile.Read(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            notices.Add($"The font {path} cannot be read ({e.Message}); using the built-in font");
            return new Rasterised(path, [], notices);
        }
        var atlases = new Atlas[AtlasSizes.Length];
        var done = 0;
        using (data)
        {
            for (; done < atlases.Length; done++)
            {
                if (RasteriseAt(data, AtlasSizes[done]) is not { } atlas)
                    break;
                atlases[done] = atlas;
            }
        }
        if (done == atlases.Length)
            return new Rasterised(path, atlases, notices);
        for (var i = 0; i < done; i++)
        {
            RL.UnloadFontData(atlases[i].Glyphs, GlyphSet.Length);
            RL.MemFree(atlases[i].Recs);
            RL.UnloadImage(atlases[i].Image);
        }
        notices.Add($"The font {path} cannot be loaded; using the built-in font");
        return new Rasterised(path, [], notices);
    }

    private static Atlas? RasteriseAt(FontFile file, int size)
    {
        fixed (int* cps = GlyphSet)
        {
            var glyphs = RL.LoadFontData(file.Data, file.Length, size, cps, GlyphSet.Length, FontType.Default);
            if (glyphs == null)
                return null;
            Rectangle* recs = null;
            var image = RL.GenImageFontAtlas(glyphs, &recs, GlyphSet.Length, size, GlyphPadding, 0);
            // Only the atlas is drawn from; the glyphs' own bitmaps would just sit in memory.
            for (var i = 0; i < GlyphSet.Length; i++)
            {
                RL.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            return new Atlas { Size = size, Glyphs = glyphs, Recs = recs, Image = image };
        }
    }

    /// <summary>Starts making the next larger size on a worker, unless one is being made or all are.</summary>
    public void PrepareLarger()
    {
        if (later != null || laterAsked == LaterSizes.Length || !ownsFonts || path == null)
            return;
        var file = path;
        var size = LaterSizes[laterAsked++];
        later = Task.Run(() => RasteriseLater(file, size));
    }

    private static Atlas? RasteriseLater(string path, int size)
    {
        try
        {
            using var file = FontFile.Read(path);
            return RasteriseAt(file, size);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private Face FaceFor(float size)
    {
        if (later is { IsCompleted: true } done)
        {
            later = null;
            if (done.Result is { } atlas)
                faces = [.. faces, Upload(atlas)];
        }
        foreach (var face in faces)
            if (face.Font.BaseSize >= size)
                return face;
        PrepareLarger();
        return faces[^1];
    }

    private int[] CodepointsOf(string text)
    {
        if (codepoints.TryGetValue(text, out var cached))
            return cached;
        if (codepoints.Count >= MaxCachedStrings)
            codepoints.Clear();
        var count = 0;
        foreach (var _ in text.EnumerateRunes())
            count++;
        var cps = new int[count];
        count = 0;
        foreach (var rune in text.EnumerateRunes())
            cps[count++] = rune.Value;
        codepoints[text] = cps;
        return cps;
    }

    // The next line from pos: up to a line break, or broken at the last space before it grows wider than maxWidth.
    private static bool NextLine(int[] cps, ref int pos, Face face, float scale, float spacing, float maxWidth, out int start, out int length, out float width)
    {
        start = pos;
        length = 0;
        width = 0;
        if (pos > cps.Length)
            return false;
        var lastSpace = -1;
        var widthBeforeSpace = 0f;
        var w = 0f;
        var i = pos;
        for (; i < cps.Length && cps[i] != '\n'; i++)
        {
            var c = cps[i];
            if (c == ' ' && i > start)
            {
                lastSpace = i;
                widthBeforeSpace = w;
            }
            var next = w + (i > start ? spacing : 0) + face.Advance(c) * scale;
            if (next > maxWidth && lastSpace > start && c != ' ')
            {
                length = lastSpace - start;
                width = widthBeforeSpace;
                pos = lastSpace + 1;
                return true;
            }
            w = next;
        }
        length = i - start;
        width = w;
        pos = i + 1;
        return true;
    }

    /// <summary>Glyphs rasterised at each atlas size (none when the font failed), waiting for the window to upload them.</summary>
    internal sealed class Rasterised(string? path, Atlas[] atlases, List<string> notices)
    {
        public string? Path { get; } = path;

        public Atlas[] Atlases { get; } = atlases;

        public List<string> Notices { get; } = notices;
    }

    /// <summary>What <see cref="Bounds"/> measured of a text: the face it is drawn from and its number of lines.</summary>
    internal readonly record struct Layout(Face? Face, int Lines);

    internal struct Atlas
    {
        public int Size;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Raylib_cs.Image Image;
    }

    internal sealed class Face
    {
        private readonly float[] latin = new float[256];

        public Face(Font font, float spacingFactor)
        {
            Font = font;
            SpacingFactor = spacingFactor;
            var fallback = 0f;
            for (var i = 0; i < font.GlyphCount; i++)
            {
                var advance = AdvanceOf(i);
                var value = font.Glyphs[i].Value;
                if (value is >= 0 and < 256)
                    latin[value] = advance;
                if (value == '?')
                    fallback = advance;
            }
            for (var c = 0; c < latin.Length; c++)
                if (latin[c] == 0)
                    latin[c] = fallback;
        }

        public Font Font { get; }

        public float SpacingFactor { get; }

        /// <summary>Advance of a codepoint in pixels of the atlas size.</summary>
        public float Advance(int codepoint) =>
            codepoint is >= 0 and < 256 ? latin[codepoint] : AdvanceOf(RL.GetGlyphIndex(Font, codepoint));

        private float AdvanceOf(int index) =>
            Font.Glyphs[index].AdvanceX != 0 ? Font.Glyphs[index].AdvanceX : Font.Recs[index].Width;
    }
}

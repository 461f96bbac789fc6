using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace SunsideDock.Platform;

/// <summary>
/// A font file's glyphs rasterised and packed into one atlas image in main memory: the part of loading a font that
/// needs no window (the most of it, a good ten milliseconds for the UI font), so it can be done on another thread
/// while the window opens. <see cref="Upload"/> then makes the texture on the window's thread and gives the font
/// exactly as the library's own one-call load would have made it.
/// </summary>
internal sealed unsafe class PreparedFont : IDisposable
{
    // The library's padding around each glyph in the atlas for fonts it loads itself.
    private const int GlyphPadding = 4;

    private Rl.GlyphInfo* _glyphs;
    private Rl.Rectangle* _recs;
    private Rl.Image _atlas;

    private PreparedFont(string path, int size, int[] codepoints)
    {
        Path = path;
        Size = size;
        Codepoints = codepoints;
    }

    public string Path { get; }
    public int Size { get; }
    public int[] Codepoints { get; }

    /// <summary>The glyphs of <paramref name="path"/> at <paramref name="size"/> pixels, or null when the file gives none (then load it the usual way, which reports why).</summary>
    public static PreparedFont? Prepare(string path, int size, int[] codepoints)
    {
        if (codepoints.Length == 0 || size <= 0) return null;
        var prepared = new PreparedFont(path, size, codepoints);
        int dataSize = 0;
        byte* data;
        using (var name = new Rl.Utf8Buffer(path)) data = LoadFileData(name.AsPointer(), &dataSize);
        if (data is null) return null;
        try
        {
            fixed (int* points = codepoints)
                prepared._glyphs = LoadFontData(data, dataSize, size, points, codepoints.Length, Rl.FontType.Default);
        }
        finally
        {
            UnloadFileData(data);
        }
        if (prepared._glyphs is null) return null;

        Rl.Rectangle* recs = null;
        prepared._atlas = GenImageFontAtlas(prepared._glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        prepared._recs = recs;
        // As the library does: each glyph keeps its own image cut from the atlas (what drawing text into an image uses).
        for (int i = 0; i < codepoints.Length; i++)
        {
            UnloadImage(prepared._glyphs[i].Image);
            prepared._glyphs[i].Image = ImageFromImage(prepared._atlas, recs[i]);
        }
        return prepared;
    }

    /// <summary>Makes the atlas texture (needs the window) and hands the glyphs over to the font; unload it with <c>UnloadFont</c>.</summary>
    public Rl.Font Upload()
    {
        if (_glyphs is null) throw new InvalidOperationException("The prepared font was already used.");
        var font = new Rl.Font
        {
            BaseSize = Size,
            GlyphCount = Codepoints.Length,
            GlyphPadding = GlyphPadding,
            Texture = LoadTextureFromImage(_atlas),
            Recs = _recs,
            Glyphs = _glyphs,
        };
        UnloadImage(_atlas);
        _atlas = default;
        _glyphs = null;
        _recs = null;
        return font;
    }

    /// <summary>Frees what <see cref="Upload"/> did not hand over.</summary>
    public void Dispose()
    {
        if (_glyphs is null) return;
        UnloadFontData(_glyphs, Codepoints.Length);
        MemFree(_recs);
        UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
        _atlas = default;
    }
}

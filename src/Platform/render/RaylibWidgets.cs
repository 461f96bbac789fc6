using System.Numerics;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace SunsideDock.Platform;

/// <summary>
/// The widget drawing primitives and the UI font. The primitives draw only while <see cref="InFrame"/> is set (the
/// renderer sets it around its widget hook); outside a frame they do nothing.
/// </summary>
internal sealed class RaylibWidgets : IDisposable
{
    private readonly GpuCache _gpu;
    private Rl.Font _font;
    private bool _ownsFont;
    private bool _defaultFont;
    private readonly bool _mergeRims;

    /// <summary>Loads the font (only uploads it when <paramref name="prepared"/> holds it); needs the window.</summary>
    public RaylibWidgets(Engine engine, RendererOptions options, GpuCache gpu, PreparedFont? prepared = null)
    {
        _gpu = gpu;
        _mergeRims = options.MergeRims;
        try
        {
            LoadFont(engine.Resources, options, prepared);
        }
        finally
        {
            prepared?.Dispose();
        }
    }

    public bool InFrame { get; set; }

    /// <summary>Physical pixels per window pixel this frame (at least 1).</summary>
    public float UiScale { get; set; } = 1f;

    /// <summary>The font file the text is drawn with, or null for raylib's built-in font.</summary>
    public string? FontFile { get; private set; }

    public void DrawRoundedRect(ScreenRect rect, float radius, Color color)
    {
        if (!InFrame || rect.Width <= 0f || rect.Height <= 0f || color.A <= 0f) return;
        var r = RaylibConvert.ToRaylib(rect);
        var c = RaylibConvert.ToRaylib(color);
        float shortSide = Math.Min(rect.Width, rect.Height);
        radius = Math.Min(radius, shortSide * 0.5f);
        if (radius < 0.5f)
        {
            DrawRectangleRec(r, c);
            return;
        }
        // raylib's own segment count is coarse for small radii; about one segment per two physical pixels of arc.
        int segments = Math.Clamp((int)MathF.Ceiling(radius * UiScale * 0.8f), 4, 32);
        DrawRectangleRounded(r, 2f * radius / shortSide, segments, c);
    }

    /// <summary>
    /// <paramref name="inner"/> over <paramref name="outer"/> when <see cref="RoundedRim.Frames"/> holds for them: the
    /// band and the inner shape in the combined colour, each pixel blended once. False (nothing drawn) otherwise.
    /// </summary>
    public bool DrawRimAndFill(ScreenRect outer, float outerRadius, Color rim, ScreenRect inner, float innerRadius, Color fill)
    {
        if (!InFrame || !_mergeRims || rim.A <= 0f || fill.A <= 0f) return false;
        outerRadius = Math.Clamp(outerRadius, 0f, 0.5f * Math.Min(outer.Width, outer.Height));
        innerRadius = Math.Clamp(innerRadius, 0f, 0.5f * Math.Min(inner.Width, inner.Height));
        if (!RoundedRim.Frames(outer, outerRadius, inner, innerRadius, out _)) return false;
        int segments = Math.Clamp((int)MathF.Ceiling(outerRadius * UiScale * 0.8f), 4, 32);
        int n = RoundedRim.PointCount(segments);
        Span<Vector2> outline = stackalloc Vector2[2 * n];
        RoundedRim.Outline(outline[..n], outer, outerRadius, segments);
        RoundedRim.Outline(outline[n..], inner, innerRadius, segments);
        Rlgl.SetTexture(_gpu.White.Id);
        RoundedRim.Draw(outline[..n], outline[n..], RaylibConvert.ToRaylib(rim), RaylibConvert.ToRaylib(RoundedRim.Over(fill, rim)));
        Rlgl.SetTexture(0);
        return true;
    }

    public void DrawImage(Texture? texture, ScreenRect rect, Color tint, float fill)
    {
        fill = Math.Clamp(fill, 0f, 1f);
        if (!InFrame || fill <= 0f || rect.Width <= 0f || rect.Height <= 0f || tint.A <= 0f) return;
        var dest = new Rl.Rectangle(rect.X, rect.Y, rect.Width * fill, rect.Height);
        var c = RaylibConvert.ToRaylib(tint);
        var tex = _gpu.TextureFor(texture);
        if (tex.Id == _gpu.White.Id)
        {
            DrawRectangleRec(dest, c);
            return;
        }
        var source = new Rl.Rectangle(0, 0, tex.Width * fill, tex.Height);
        DrawTexturePro(tex, source, dest, Vector2.Zero, 0f, c);
    }

    public void DrawImageRegion(Texture? texture, ScreenRect rect, UiRect uv, Color tint)
    {
        if (!InFrame || rect.Width <= 0f || rect.Height <= 0f || tint.A <= 0f) return;
        var dest = RaylibConvert.ToRaylib(rect);
        var c = RaylibConvert.ToRaylib(tint);
        var tex = _gpu.TextureFor(texture);
        if (tex.Id == _gpu.White.Id)
        {
            DrawRectangleRec(dest, c);
            return;
        }
        var source = new Rl.Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        DrawTexturePro(tex, source, dest, Vector2.Zero, 0f, c);
    }

    public void DrawText(string text, Vector2 topLeft, float sizePx, Color color)
    {
        if (!InFrame || string.IsNullOrEmpty(text) || sizePx <= 0f || color.A <= 0f) return;
        DrawTextEx(_font, text, topLeft, sizePx, Spacing(sizePx), RaylibConvert.ToRaylib(color));
    }

    public Vector2 MeasureText(string text, float sizePx)
    {
        if (string.IsNullOrEmpty(text) || sizePx <= 0f) return new Vector2(0f, Math.Max(sizePx, 0f));
        return MeasureTextEx(_font, text, sizePx, Spacing(sizePx));
    }

    /// <summary>Draws characters straight from a label's layout: encoded into a reused buffer, no string made.</summary>
    public unsafe void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float sizePx, Color color)
    {
        if (!InFrame || text.IsEmpty || sizePx <= 0f || color.A <= 0f) return;
        fixed (byte* utf8 = Utf8(text))
            DrawTextEx(_font, (sbyte*)utf8, topLeft, sizePx, Spacing(sizePx), RaylibConvert.ToRaylib(color));
    }

    public unsafe Vector2 MeasureText(ReadOnlySpan<char> text, float sizePx)
    {
        if (text.IsEmpty || sizePx <= 0f) return new Vector2(0f, Math.Max(sizePx, 0f));
        fixed (byte* utf8 = Utf8(text))
            return MeasureTextEx(_font, (sbyte*)utf8, sizePx, Spacing(sizePx));
    }

    private byte[] _utf8 = new byte[256];

    /// <summary>The text as NUL-terminated UTF-8 in the reused buffer.</summary>
    private byte[] Utf8(ReadOnlySpan<char> text)
    {
        int most = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < most) _utf8 = new byte[Math.Max(most, 2 * _utf8.Length)];
        int n = System.Text.Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        return _utf8;
    }

    // raylib's built-in font is drawn with a tenth of the size between letters; real fonts carry their own spacing.
    private float Spacing(float sizePx) => _defaultFont ? sizePx / 10f : 0f;

    /// <summary>The font file the options ask for: the asset, else the fallback file; null when neither exists.</summary>
    internal static string? FontPath(IResourceLoader resources, RendererOptions options)
    {
        foreach (var path in new[] { resources.Locate(options.FontAsset, ".ttf", ".otf"), options.FallbackFontFile })
            if (path is not null && File.Exists(path)) return path;
        return null;
    }

    private void LoadFont(IResourceLoader resources, RendererOptions options, PreparedFont? prepared)
    {
        var codepoints = Codepoints(options.ExtraGlyphs);
        var candidates = new[] { resources.Locate(options.FontAsset, ".ttf", ".otf"), options.FallbackFontFile };
        foreach (var path in candidates)
        {
            if (path is null || !File.Exists(path)) continue;
            var font = prepared is not null && prepared.Path == path && prepared.Size == options.FontBaseSize
                       && prepared.Codepoints.AsSpan().SequenceEqual(codepoints)
                ? prepared.Upload()
                : LoadFontEx(path, options.FontBaseSize, codepoints, codepoints.Length);
            if (font.Texture.Id != 0 && font.GlyphCount > 0 && font.BaseSize > 0)
            {
                SetTextureFilter(font.Texture, Rl.TextureFilter.Bilinear);
                _font = font;
                _ownsFont = true;
                FontFile = path;
                return;
            }
            Log.Warning($"Font '{path}' could not be loaded.");
            if (font.Texture.Id != 0) UnloadFont(font);
        }
        Log.Warning("No TTF font found; text uses raylib's built-in font (ASCII only).");
        _font = GetFontDefault();
        _defaultFont = true;
    }

    /// <summary>ASCII, Latin-1, the symbols the game's texts use, and any extra characters, each once.</summary>
    internal static int[] Codepoints(string extra)
    {
        var set = new SortedSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) set.Add(c);
        foreach (var rune in ("€→←↑↓↔✓✔✗✘•…–—‘’‚“”„‹›★☆♥♪×÷±−√∞≈≠≤≥°²³¹½¼¾‰™©®µ·¶§†‡" +
                              "ŒœŠšŽžŸƒˆ˜ĀāĂăĄąĆćČčĎďĐđĒēĘęĚěĞğĪīİıŁłŃńŇňŌōŐőŘřŚśŞşŢţŤťŪūŮůŰűŹźŻż" + extra).EnumerateRunes())
            set.Add(rune.Value);
        var result = new int[set.Count];
        set.CopyTo(result);
        return result;
    }

    public void Dispose()
    {
        if (_ownsFont) UnloadFont(_font);
        _ownsFont = false;
        _font = default;
    }
}

namespace SunsideDock.Platform;

/// <summary>Settings for <see cref="RaylibRenderer"/>.</summary>
public sealed class RendererOptions
{
    /// <summary>The UI font under the asset folder, without extension (".ttf" or ".otf" is tried).</summary>
    public string FontAsset { get; init; } = "Fonts/UI";

    /// <summary>Used when the asset font is missing; raylib's built-in font (ASCII only) when this is missing too.</summary>
    public string FallbackFontFile { get; init; } = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>Pixel size the glyphs are rasterised at; text drawn smaller or larger scales that bitmap.</summary>
    public int FontBaseSize { get; init; } = 64;

    /// <summary>Characters to load besides ASCII, Latin-1 and the usual symbols (€ → ✓ …).</summary>
    public string ExtraGlyphs { get; init; } = "";

    /// <summary>Copies of one mesh with one look go to the GPU in one instanced draw (off: one draw per renderer, for comparison).</summary>
    public bool Instancing { get; init; } = true;

    /// <summary>The backdrop's picture is kept and copied while it and the camera stay the same (off: drawn every frame, for comparison).</summary>
    public bool BackdropCache { get; init; } = true;

    /// <summary>A widget rect straight over the larger one framing it (a panel's fill over its rim) is drawn as the band plus the fill over it, one blend a pixel (off: both blended whole, for comparison).</summary>
    public bool MergeRims { get; init; } = true;

    /// <summary>Renderers wholly outside the camera's view are left out (off: all are drawn, for comparison).</summary>
    public bool Culling { get; init; } = true;
}

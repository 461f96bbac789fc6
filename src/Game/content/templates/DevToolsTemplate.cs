using System.Numerics;
using SunsideDock.Game.Presentation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Templates;

/// <summary>
/// The screenshot key and the frame-rate readout (in the top-left corner's margin, above everything). One set lives
/// across scenes; a copy that finds one running destroys itself.
/// </summary>
public static class DevToolsTemplate
{
    /// <summary>Above every game canvas, so the readout is never hidden.</summary>
    public const int CanvasOrder = 1000;

    /// <summary>The readout's box in reference pixels: one line, within the HUD's top margin.</summary>
    public static readonly Vector2 ReadoutSize = new(112f, 24f);

    public static readonly Template Template = new("Developer Tools", Build);

    private static void Build(Node root)
    {
        root.Add(new SaveScreenShot());
        var canvas = root.CreateChild("Developer Canvas");
        canvas.Add(new Canvas { SortOrder = CanvasOrder });
        // The corners below are the HUD's (cash, pause, the purchase buttons); the strip above the cash panel is free
        // in every scene, at every window size and UI scale (the middle of the top is not: the level select's credits
        // reach it at large UI scales). A small dark pill keeps the figure legible over the sun and clear of the
        // panel's rim under it.
        var panel = canvas.CreateChild("FPS");
        panel.Add(new RectNode()).Anchored(Vector2.Zero, ReadoutSize, new Vector2(12f, 1f));
        panel.Add(new Image { Color = new Color(0.01f, 0.02f, 0.06f, 0.5f), Rounded = ReadoutSize.Y / 2f, RaycastTarget = false });
        var label = panel.CreateChild("Text");
        label.Add(new RectNode()).Stretched();
        var text = label.Add(new Text
        {
            FontSize = 21f,
            Color = new Color(0.75f, 1f, 0.7f, 0.95f),
            Alignment = TextAlignment.MiddleCenter,
            WordWrap = false,
        });
        root.Add(new DebugFPSMonitor { TextDisplay = text, Panel = panel });
    }
}

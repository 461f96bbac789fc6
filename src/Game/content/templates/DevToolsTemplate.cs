using System.Numerics;
using SunsideDock.Game.Presentation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Templates;

/// <summary>
/// The screenshot key and the frame-rate readout (bottom-left corner, above everything). One set lives across
/// scenes; a copy that finds one running destroys itself.
/// </summary>
public static class DevToolsTemplate
{
    /// <summary>Above every game canvas, so the readout is never hidden.</summary>
    public const int CanvasOrder = 1000;

    public static readonly Template Template = new("Developer Tools", Build);

    private static void Build(Node root)
    {
        root.Add(new SaveScreenShot());
        var canvas = root.CreateChild("Developer Canvas");
        canvas.Add(new Canvas { SortOrder = CanvasOrder });
        var label = canvas.CreateChild("FPS");
        label.Add(new RectNode()).Anchored(new Vector2(0f, 1f), new Vector2(220f, 44f), new Vector2(16f, -12f));
        var text = label.Add(new Text
        {
            FontSize = 30f,
            Color = new Color(0.75f, 1f, 0.7f, 0.9f),
            Alignment = TextAlignment.BottomLeft,
            WordWrap = false,
        });
        root.Add(new DebugFPSMonitor { TextDisplay = text });
    }
}

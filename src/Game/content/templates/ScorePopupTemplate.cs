using SunsideDock.Game.Simulation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Templates;

/// <summary>The price that floats up from a crate as a hold takes it in: one world-space label that follows its panel's scale.</summary>
public static class ScorePopupTemplate
{
    /// <summary>Line height of the label at scale 1, in world units.</summary>
    public const float LabelSize = 0.45f;

    public static readonly Color LabelColor = new(1f, 0.86f, 0.3f);
    public static readonly Color LabelOutline = new(0.09f, 0.07f, 0.16f, 0.95f);

    public static Template Create() => new("Score Popup", Build);

    /// <summary>One template for every hold, so that all of them draw their pop-ups from the same pool.</summary>
    public static readonly Template Shared = Create();

    private static void Build(Node root)
    {
        var label = root.CreateChild("Label");
        // Thin sunny digits vanish over a white ship: a dark rim keeps them readable on any hull.
        label.Add(new WorldText { Content = "0", Color = LabelColor, Size = LabelSize, OutlineColor = LabelOutline, OutlineWidth = 0.07f });
        label.Add(new ScaledWorldText { BaseSize = LabelSize });
    }
}

namespace SunsideDock.Platform;

/// <summary>Routes the pointer to widgets. (Placeholder until the widget layer lands.)</summary>
public sealed class UiSystem
{
    private readonly Engine _engine;

    internal UiSystem(Engine engine) => _engine = engine;

    /// <summary>Handles hover, press and click of widgets; true when the pointer is over a widget that blocks presses on the scene.</summary>
    internal bool ProcessPointer(InputState input) => false;

    /// <summary>The window-pixel centre of a widget node, or null when it is not on a shown canvas.</summary>
    public System.Numerics.Vector2? ScreenCenterOf(Node node) => null;
}

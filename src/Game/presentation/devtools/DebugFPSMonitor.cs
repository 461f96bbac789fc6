using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Presentation;

/// <summary>
/// A frame-rate readout ("60FPS"): the average of the last six frames' rates. It is shown in development builds and
/// toggled with F3 in any build; it keeps its node across scene loads, and only the first one started counts.
/// </summary>
/// <remarks>
/// The rate is taken from the real frame time, not game time: game time runs at a tenth behind a dialog and stands
/// still while paused, which would show ten times the rate or divide by zero. Until the ring has filled (the first
/// five frames) the empty entries pull the average down.
/// </remarks>
public sealed class DebugFPSMonitor : Component
{
    public const Key ToggleKey = Key.F3;

    /// <summary>Where the reading is shown; its node is switched on and off with the readout.</summary>
    public Text? TextDisplay;

    /// <summary>The readout's backing, switched on and off with it in place of the text's own node (optional).</summary>
    public Node? Panel;

#if DEBUG
    /// <summary>Whether the readout is on screen.</summary>
    public bool Visible = true;
#else
    /// <summary>Whether the readout is on screen.</summary>
    public bool Visible;
#endif

    private float[] _times = Array.Empty<float>();
    private int _maxCount = 5;
    private int _curCount;
    private int _shown = -1;
    private readonly string?[] _labels = new string?[1000];

    /// <summary>The whole-number average last shown.</summary>
    public int Reading { get; private set; }

    /// <summary>The live readout, or null.</summary>
    public static DebugFPSMonitor? Instance => SingleInstance<DebugFPSMonitor>.Live;

    protected override void OnCreated()
    {
        if (!SingleInstance<DebugFPSMonitor>.Claim(this)) Spawner.Destroy(Node);
    }

    protected override void OnDestroyed() => SingleInstance<DebugFPSMonitor>.Release(this);

    protected override void OnFirstFrame()
    {
        Scenes.KeepAcrossScenes(Node);
        _times = new float[_maxCount + 1];
        ApplyVisibility();
    }

    protected override void OnFrame()
    {
        if (Input.KeyDown(ToggleKey))
        {
            Visible = !Visible;
            ApplyVisibility();
        }

        float dt = GameTime.UnscaledDelta;
        _times[_curCount] = dt > 0f ? 1f / dt : 0f;
        _curCount = _curCount + 1 > _maxCount ? 0 : _curCount + 1;
        float sum = 0f;
        for (int i = 0; i < _times.Length; i++) sum += _times[i];
        // The fraction is dropped; the small allowance keeps a steady 60 (1 ÷ 0.016666668 = 59.999996) from reading 59.
        Reading = (int)(sum / _times.Length + 1e-3f);
        if (TextDisplay is not null && Reading != _shown)
        {
            _shown = Reading;
            TextDisplay.Content = Label(Reading);
        }
    }

    private void ApplyVisibility()
    {
        if (Panel is { } panel) panel.Active = Visible;
        else if (TextDisplay is { HasNode: true } text) text.Node.Active = Visible;
    }

    // The same few readings come back all the time; keep their strings rather than making one each frame.
    private string Label(int value)
    {
        if ((uint)value >= (uint)_labels.Length) return value + "FPS";
        return _labels[value] ??= value + "FPS";
    }
}

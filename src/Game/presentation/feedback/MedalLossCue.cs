using System.Numerics;
using SunsideDock.Game.Scripting;
using SunsideDock.Platform;

namespace SunsideDock.Game.Presentation;

/// <summary>
/// Makes the loss of a medal seen and heard: as the timer drops a medal its icon bursts (a copy swells and fades
/// where the icon was), a short falling chime sounds, and a small "Gold lost" tag hangs under the bar for a moment.
/// </summary>
/// <remarks>
/// It only watches the timer's held flags (late in the frame, after the timer's own step) and never writes them.
/// A restart of the timer, which holds every medal again, is no loss. The cue runs on unscaled time, so it plays
/// out behind a dialog too; the tag sits just under the bar, clear of the floor. Nothing is allocated.
/// </remarks>
public sealed class MedalLossCue : Component
{
    /// <summary>Unscaled seconds of the icon's burst and of the tag.</summary>
    public const float BurstSeconds = 0.7f;
    public const float TagSeconds = 2.2f;

    /// <summary>Scale the burst grows to as it fades.</summary>
    public const float BurstScale = 1.9f;

    public TimerUI? Timer;

    /// <summary>Per medal, gold, silver, bronze: the copy that bursts (switched off at rest) and the tag.</summary>
    public Image[] Bursts = [];

    /// <summary>Per medal, the tag's text; the tag is the text's parent node, and an image on it (its pill) fades along.</summary>
    public Text[] Tags = [];

    public AudioSource? Sound;

    private readonly bool[] _held = [true, true, true];
    private readonly float[] _burstAge = [-1f, -1f, -1f];
    private readonly float[] _tagAge = [-1f, -1f, -1f];
    private Color[] _burstColors = [];
    private Color[] _tagColors = [];
    private Image?[] _tagPills = [];
    private Color[] _pillColors = [];
    private float _sinceChime = float.PositiveInfinity;

    /// <summary>How many medal losses it has shown.</summary>
    public int Shown { get; private set; }

    /// <summary>Whether the tag of medal <paramref name="medal"/> (0 gold, 1 silver, 2 bronze) is up.</summary>
    public bool TagShowing(int medal) => (uint)medal < 3 && _tagAge[medal] >= 0f;

    protected override void OnCreated()
    {
        _burstColors = new Color[Bursts.Length];
        for (int i = 0; i < Bursts.Length; i++)
        {
            _burstColors[i] = Bursts[i].Color;
            Bursts[i].Node.Active = false;
        }
        _tagColors = new Color[Tags.Length];
        _tagPills = new Image?[Tags.Length];
        _pillColors = new Color[Tags.Length];
        for (int i = 0; i < Tags.Length; i++)
        {
            _tagColors[i] = Tags[i].Color;
            _tagPills[i] = Tag(i).GetComponent<Image>();
            if (_tagPills[i] is { } pill) _pillColors[i] = pill.Color;
            Tag(i).Active = false;
        }
    }

    protected override void OnLateFrame()
    {
        if (Timer is null) return;
        Watch(0, Timer.HoldsGold);
        Watch(1, Timer.HoldsSilver);
        Watch(2, Timer.HoldsBronze);
        float dt = GameTime.UnscaledDelta;
        _sinceChime += dt;
        for (int i = 0; i < 3; i++)
        {
            StepBurst(i, dt);
            StepTag(i, dt);
        }
    }

    private void Watch(int medal, bool holds)
    {
        bool was = _held[medal];
        _held[medal] = holds;
        if (!was || holds || !Timer!.Running) return;
        Shown++;
        _burstAge[medal] = 0f;
        _tagAge[medal] = 0f;
        if (medal < Bursts.Length) Bursts[medal].Node.Active = true;
        if (medal < Tags.Length) Tag(medal).Active = true;
        // Two medals lost in one step (limits close together) chime once, not twice on top of each other.
        if (Sound is { } sound && _sinceChime > 0.15f)
        {
            _sinceChime = 0f;
            // Each medal a little lower than the one before: the run's hopes sinking a step at a time.
            sound.PlayOneShotPanned(sound.Clip, 0f, 1f, 1f - 0.06f * medal);
        }
    }

    private void StepBurst(int i, float dt)
    {
        if (_burstAge[i] < 0f || i >= Bursts.Length) return;
        _burstAge[i] += dt;
        var burst = Bursts[i];
        if (_burstAge[i] >= BurstSeconds)
        {
            burst.Node.Active = false;
            _burstAge[i] = -1f;
            return;
        }
        float u = _burstAge[i] / BurstSeconds;
        float s = 1f + (BurstScale - 1f) * (1f - (1f - u) * (1f - u));
        burst.Node.LocalScale = new Vector3(s, s, 1f);
        var c = _burstColors[i];
        burst.Color = new Color(c.R, c.G, c.B, c.A * (1f - u) * (1f - u));
    }

    private void StepTag(int i, float dt)
    {
        if (_tagAge[i] < 0f || i >= Tags.Length) return;
        _tagAge[i] += dt;
        var tag = Tags[i];
        if (_tagAge[i] >= TagSeconds)
        {
            Tag(i).Active = false;
            _tagAge[i] = -1f;
            return;
        }
        float t = _tagAge[i];
        float alpha = t < 0.2f ? t / 0.2f : t > TagSeconds - 0.6f ? (TagSeconds - t) / 0.6f : 1f;
        tag.Color = Faded(_tagColors[i], alpha);
        if (_tagPills[i] is { } pill) pill.Color = Faded(_pillColors[i], alpha);
    }

    /// <summary>The node that shows and hides with tag <paramref name="i"/>: its pill, or the text's own when it has none.</summary>
    private Node Tag(int i) => Tags[i].Node.Parent is { } pill && pill.GetComponent<Image>() is not null ? pill : Tags[i].Node;

    private static Color Faded(Color c, float alpha) => new(c.R, c.G, c.B, c.A * alpha);
}

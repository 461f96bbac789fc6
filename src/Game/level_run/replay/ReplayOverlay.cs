/*
 * Builds a small node tree once, then copies the state of a Playback into it on each refresh.
 * Build wires the nodes into the overlay's fields and leaves the root hidden; Show switches the
 * root, and Refresh fills in the bar, status line, pointer ring and stop card. Elapsed time comes
 * from the recorded frame lengths, not a clock, through Seconds. Refresh keeps a running sum
 * between calls, so it adds just the newly played frames and starts over when the playback changes
 * or moves back.
 */
using System.Globalization;
using System.Numerics;
using SunsideDock.Game.Content.Templates;
using SunsideDock.Platform;

namespace SunsideDock.Game.LevelRun;

/// <summary>
/// What a replay shows over the level: a thin progress bar along the bottom edge, a line saying what is playing and
/// which keys work, a ring where the recorded pointer is, and a card when the replay had to stop. It takes no pointer
/// input, and it lives outside the scene, so the replayed world is the recorded one to the bit.
/// </summary>
public sealed class ReplayOverlay : Component
{
    public const int SortOrder = 90;
    public const float BarHeight = 8f;

    /// <summary>Reference pixels from the bottom edge to the status line's centre: above the level's purchase buttons.</summary>
    public const float StatusAboveBottom = 172f;

    /// <summary>
    /// Build sets these parts; Refresh checks each for null, so an overlay with some parts missing
    /// still updates the rest.
    /// </summary>
    public Image? Fill;
    public Text? Status;
    public Node? Pointer;
    public Node? StopCard;
    public Text? StopText;

    /// <summary>
    /// The playback that the sums below belong to, compared by Refresh to notice a new one.
    /// </summary>
    private Playback? _for;
    /// <summary>
    /// Index of the first frame not yet in _summed: the sum covers frames 0 up to but not including
    /// this one.
    /// </summary>
    private int _summedTo;
    private double _summed, _total;
    /// <summary>
    /// What the status line was last built from. Second -1 matches no real reading, so the first
    /// refresh writes the text.
    /// </summary>
    private (int Second, PlaybackState State, bool Paused, bool Away, int Speed) _shown = (-1, default, false, false, 0);

    /// <summary>Builds the overlay under <paramref name="parent"/>, hidden.</summary>
    public static ReplayOverlay Build(Node parent)
    {
        var root = parent.CreateChild("Replay Overlay");
        root.Active = false;
        root.Add(new Canvas { SortOrder = SortOrder });
        var overlay = root.Add(new ReplayOverlay());

        var track = root.CreateChild("Track");
        // Y runs downward here, so anchors and pivot at 1 hold the track against the bottom edge,
        // and the status line's negative offset further down lifts it from there.
        track.Add(new RectNode { AnchorMin = new(0f, 1f), AnchorMax = new(1f, 1f), Pivot = new(0.5f, 1f), Size = new(0f, BarHeight) });
        track.Add(new Image { Color = new Color(0f, 0f, 0.05f, 0.55f), RaycastTarget = false });
        var fill = track.CreateChild("Fill");
        fill.Add(new RectNode()).Stretched();
        overlay.Fill = fill.Add(new Image { Color = PopupLook.Gold, FillAmount = 0f, FillOrigin = FillOrigin.Left, RaycastTarget = false });

        var pill = root.CreateChild("Status");
        pill.Add(new RectNode { AnchorMin = new(0.5f, 1f), AnchorMax = new(0.5f, 1f), Size = new(1180f, 52f) })
            .Node.LocalPosition = new Vector3(0f, -StatusAboveBottom, 0f);
        pill.Add(new Image { Color = new Color(0f, 0f, 0.05f, 0.5f), Rounded = 26f, RaycastTarget = false });
        var status = pill.CreateChild("Text");
        status.Add(new RectNode()).Stretched(24f, 0f, 24f, 0f);
        overlay.Status = status.Add(new Text { FontSize = 30f, Color = PopupLook.Ink, Alignment = TextAlignment.MiddleCenter, WordWrap = false, RaycastTarget = false });

        var pointer = root.CreateChild("Pointer");
        // Anchored at the corner where both axes are zero, so Refresh can use the scaled pointer
        // position directly as the local position.
        pointer.Add(new RectNode { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Size = new(34f, 34f) });
        pointer.Add(new Image { Color = PopupLook.Gold.WithAlpha(0.9f), Rounded = 17f, RaycastTarget = false });
        var hole = pointer.CreateChild("Hole");
        // An inset of 6 on each side of 34 leaves a disc 22 wide, whose rounding of 11 is half
        // that; the gold left showing round it forms the ring.
        hole.Add(new RectNode()).Stretched(6f, 6f, 6f, 6f);
        hole.Add(new Image { Color = new Color(0.06f, 0.1f, 0.22f, 0.85f), Rounded = 11f, RaycastTarget = false });
        overlay.Pointer = pointer;

        var card = root.CreateChild("Stopped");
        card.Active = false;
        card.Add(new RectNode { AnchorMin = new(0.5f, 0.5f), AnchorMax = new(0.5f, 0.5f), Size = new(1100f, 300f) });
        card.Add(new Image { Color = new Color(0.06f, 0.1f, 0.22f, 0.92f), Rounded = 40f, RaycastTarget = false });
        var stop = card.CreateChild("Text");
        stop.Add(new RectNode()).Stretched(56f, 40f, 56f, 40f);
        overlay.StopText = stop.Add(new Text { FontSize = 40f, Color = PopupLook.Ink, Alignment = TextAlignment.MiddleCenter, RaycastTarget = false });
        overlay.StopCard = card;
        return overlay;
    }

    public void Show(bool shown)
    {
        if (Node.Active != shown) Node.SetActive(shown);
    }

    /// <summary>Brings every part up to date with the playback; called after each frame and on every change.</summary>
    public void Refresh(Playback playback, int level)
    {
        if (Fill is not null) Fill.FillAmount = playback.Progress;
        if (_for != playback)
        {
            _for = playback;
            _summedTo = 0;
            _summed = 0;
            // Walks the whole recording, so it is done once per playback rather than on each
            // refresh.
            _total = Seconds(playback, 0, playback.Count);
            _shown = (-1, default, false, false, 0);
        }
        // The position went back, and a sum can't be unwound frame by frame, so it is counted
        // again from the start.
        if (playback.Position < _summedTo)
        {
            _summedTo = 0;
            _summed = 0;
        }
        // With _summedTo at 100 and the position at 104, this adds frames 100 to 103.
        _summed += Seconds(playback, _summedTo, playback.Position);
        _summedTo = playback.Position;
        // Whole seconds are compared, so in steady play the string is rebuilt about once per
        // recorded second, not every frame.
        var shown = ((int)_summed, playback.State, playback.Paused, playback.HeldAway, playback.Speed);
        if (Status is not null && shown != _shown)
        {
            _shown = shown;
            Status.Content = StatusLine(playback, level, _summed, _total);
        }
        if (Pointer is not null)
        {
            var screen = Input.ScreenSize;
            float scale = Canvas.ScaleFor(screen);
            // Turns screen pixels into canvas units: at scale 1.5, a pointer at x = 300 lands at
            // 200. A scale of 0 would divide by zero, so the corner is used.
            var at = scale > 0f ? Input.PointerPosition / scale : Vector2.Zero;
            Pointer.LocalPosition = new Vector3(at.X, at.Y, 0f);
            Pointer.LocalScale = Input.PointerHeld ? new Vector3(0.7f) : Vector3.One;
            // Pausing is a separate flag from State, so a pause alone leaves the ring visible.
            Pointer.SetActive(playback.State == PlaybackState.Playing);
        }
        if (StopCard is not null)
        {
            bool stopped = playback.State == PlaybackState.Diverged;
            if (stopped && StopText is not null) StopText.Content = StoppedText(playback);
            StopCard.SetActive(stopped);
        }
    }

    public static string StatusLine(Playback playback, int level, double seconds, double total)
    {
        // Order matters: an ended replay is reported as such even if also paused, and being held
        // away takes precedence over an ordinary pause.
        string what = playback.State switch
        {
            PlaybackState.Diverged => "Replay stopped",
            PlaybackState.Finished => "Replay finished",
            _ when playback.HeldAway => "Replay paused while the window is away",
            _ when playback.Paused => "Replay paused",
            _ => "Replay",
        };
        return string.Create(CultureInfo.InvariantCulture,
            $"{what} · level {level} · {Clock(seconds)} / {Clock(total)} · {playback.Speed}×   Space pause · 1 2 4 speed · Esc leave");
    }

    public static string StoppedText(Playback playback) => string.Create(CultureInfo.InvariantCulture,
        $"This replay no longer matches the game: at {Clock(Seconds(playback, 0, playback.DivergedAt))} {playback.Problem}. It stops here rather than show an ending that never happened.\nPress Esc to leave.");

    /// <summary>Real seconds of the recorded frames from <paramref name="from"/> up to <paramref name="to"/>, clamped as the engine clamps them.</summary>
    public static double Seconds(Playback playback, int from, int to)
    {
        var tape = playback.Recording.Frames;
        double s = 0;
        // Both ends are clamped to the tape, so an out-of-range index is harmless and an empty
        // range gives 0.
        for (int i = Math.Max(0, from); i < Math.Min(to, tape.Count); i++)
        {
            float d = tape[i].RealDelta;
            // NaN, infinite, zero and negative lengths add nothing, and a long frame counts for at
            // most MaxRealDelta.
            if (float.IsFinite(d) && d > 0f) s += Math.Min(d, FrameClock.MaxRealDelta);
        }
        return s;
    }

    private static string Clock(double seconds)
    {
        // Fractions are dropped and minutes don't roll over into hours: 125.9 gives 2:05 and 3725
        // gives 62:05.
        int whole = (int)seconds;
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60}:{whole % 60:00}");
    }
}

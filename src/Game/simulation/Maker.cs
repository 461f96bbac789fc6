using System.Numerics;
using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Simulation;

/// <summary>
/// One dock: hidden out of view until its slot is reached, then shown for the rest of the level. A press on it
/// opens or closes its door; while open it packs a crate every <see cref="Speed"/> seconds (faster with the
/// dock-speed upgrade), charges <see cref="Cost"/> for each and hands it to its robot.
/// </summary>
public sealed class Maker : Component, IPointerPress
{
    /// <summary>How far the hidden dock sits behind its shown place, in world units along +z.</summary>
    public static readonly Vector3 HiddenOffset = new(0f, 0f, 7f);

    /// <summary>Game seconds of the slide in or out and of the door's swing.</summary>
    public const float MoveSeconds = 1f;

    /// <summary>Speed factor gained per dock-speed upgrade level.</summary>
    public const float SpeedPerUpgrade = 0.1f;

    // Overwritten when the dock is created.
    public Vector3 DoorShut;
    public Vector3 DoorOpen;
    public Vector3 MakerShut;
    public Vector3 MakerOpen;

    public AudioSource? AddDock;
    public AudioSource? RemoveDock;
    public AudioSource? OpenDoor;
    public AudioSource? ShutDoor;

    public Node? Door;

    /// <summary>True while the dock is open and packing.</summary>
    public bool OpenState;

    /// <summary>Packing progress; its display group is shown only while the dock is open.</summary>
    public FillGauge? TimerBar;

    /// <summary>Game seconds per crate at upgrade level 0.</summary>
    public float Speed = 3f;

    /// <summary>Dollars charged for each crate packed.</summary>
    public int Cost = 2;

    public Helper? MakerBot;

    private float _timer;
    private bool _initialised;
    private bool _shown;

    /// <summary>Shown since its slot was reached; a hidden dock ignores presses.</summary>
    public bool IsShown => _shown;

    /// <summary>The packing clock in game seconds since the dock opened or last sent a crate.</summary>
    public float Clock => _timer;

    protected override void OnCreated() => Initialise();

    // The dock controller may hide its docks before their own creation call, so whichever comes first sets up.
    private void Initialise()
    {
        if (_initialised) return;
        _initialised = true;
        MakerOpen = Node.Position;
        MakerShut = MakerOpen + HiddenOffset;
        SetGauge(0f, visible: false);
        DoorShut = Vector3.Zero;
        DoorOpen = new Vector3(0f, 150f, 0f);
    }

    public void Show(bool immediate)
    {
        Initialise();
        _shown = true;
        AddDock?.Play();
        if (immediate) Node.Position = MakerOpen;
        else Node.TweenPosition(MakerOpen, MoveSeconds).SetEase(Ease.OutBounce);
    }

    public void Hide(bool immediate)
    {
        Initialise();
        _shown = false;
        Close(immediate);
        if (immediate)
        {
            Node.Position = MakerShut;
            return;
        }
        RemoveDock?.Play();
        Node.TweenPosition(MakerShut, MoveSeconds).SetEase(Ease.OutBounce);
    }

    public void Open()
    {
        OpenState = true;
        OpenDoor?.Play();
        Door?.TweenLocalEulerAngles(DoorOpen, MoveSeconds).SetEase(Ease.OutBounce);
        _timer = 0f;
        SetGauge(0f, visible: true);
    }

    public void Close(bool immediate)
    {
        OpenState = false;
        if (!immediate) ShutDoor?.Play();
        Door?.TweenLocalEulerAngles(DoorShut, MoveSeconds).SetEase(Ease.OutBounce);
        _timer = 0f;
        SetGauge(0f, visible: false);
    }

    // A hidden dock waits out of sight under the station's roof, where a press could still reach it; it must not
    // start packing (and charging) before its slot is bought.
    public void OnPointerPress()
    {
        if (!_shown) return;
        if (OpenState) Close(false);
        else Open();
    }

    /// <summary>1 + 0.1 per dock-speed upgrade level.</summary>
    public static float SpeedFactor() => (DataLoader.Instance?.LevelScores.DockSpeed ?? 0) * SpeedPerUpgrade + 1f;

    protected override void OnFrame()
    {
        if (!OpenState) return;
        _timer += GameTime.Delta;
        float factor = SpeedFactor();
        float progress = _timer * factor;
        if (progress > Speed)
        {
            SendBox();
            // The clock runs factor times faster, so a crate is due every Speed / factor seconds.
            _timer -= Speed / factor;
            progress = factor * _timer;
        }
        if (TimerBar is { } bar) bar.FillAmount = progress / Speed;
    }

    public void SendBox()
    {
        if (DataLoader.Instance?.CurrentLevel is { } run) run.SpendCash(Cost);
        Cues.DockPacked(Door?.Position ?? Node.Position);
        if (MakerBot is { } robot)
        {
            robot.Pace = SpeedFactor();
            robot.CarryBox();
        }
    }

    private void SetGauge(float fill, bool visible)
    {
        if (TimerBar is not { } bar) return;
        bar.FillAmount = fill;
        bar.DisplayGroup?.SetActive(visible);
    }
}

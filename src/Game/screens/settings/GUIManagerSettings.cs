using System.Globalization;
using System.Numerics;
using SunsideDock.Platform;

namespace SunsideDock.Game.Screens;

/// <summary>
/// The settings panel, opened from the title screen and from the pause menu: every row steps its setting back or
/// forward, and each change is saved and put into effect at once (<see cref="PlayerSettings.Change"/>).
/// </summary>
/// <remarks>
/// The screen that opens the panel passes Esc to <see cref="HandleEscape"/> first, so Esc closes the panel before it
/// does anything else there. Fullscreen shows the window's real state, which F11 can change at any time.
/// </remarks>
public sealed class GUIManagerSettings : Component
{
    /// <summary>Volume change per step.</summary>
    public const float VolumeStep = 0.1f;

    /// <summary>UI scale change per step, in percent.</summary>
    public const int UiScaleStep = UiScale.Step;

    public enum Row { MusicVolume, EffectsVolume, Fullscreen, VSync, FrameRateCap, UiScale, ReduceMotion, AntiAliasing }

    /// <summary>The panel's root; inactive while closed.</summary>
    public Node? Panel;

    /// <summary>The value shown in each row, by <see cref="Row"/>.</summary>
    public Text?[] Values = new Text?[Enum.GetValues<Row>().Length];

    /// <summary>Fill bars of the two volume rows.</summary>
    public Image? MusicBar, EffectsBar;

    /// <summary>
    /// The card holding the rows. A UI-scale step keeps it at the size it is drawn at while the pointer stays on the
    /// UI-scale row, so the arrows stay under the pointer that is stepping them; the screen behind shows the new size
    /// at once, and the card eases to it as soon as the pointer leaves the row (or the window changes size).
    /// </summary>
    public Node? Card;

    /// <summary>The UI-scale row: while the pointer is on it, a held card keeps its size.</summary>
    public Node? UiScaleRow;

    /// <summary>Unscaled seconds in which a card let go eases to the size the UI scale gives it.</summary>
    public const float ReleaseSeconds = 0.25f;

    private float _pinnedPixels; // window pixels per reference pixel the card keeps; 0 when it follows the UI scale
    private Vector2 _pinnedWindow;
    private bool _cardShrinks;
    private float _releaseFrom;  // the card's local scale as it was let go
    private float _releaseTo;    // the local scale at which it draws as the UI scale and the window have it
    private float _releaseAge = -1f;

    /// <summary>Whether the card is held at an earlier size now (a UI-scale step with the pointer still on its row).</summary>
    public bool CardHeld => _pinnedPixels > 0f;

    public bool IsOpen => Panel is { ActiveInScene: true };

    public void Open()
    {
        if (Panel is null) return;
        Panel.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        Panel?.SetActive(false);
        Unpin();
    }

    /// <summary>Closes the panel when Esc went down and it is open; true when the key was used so.</summary>
    public bool HandleEscape()
    {
        if (!IsOpen || !Input.KeyDown(Key.Escape)) return false;
        Close();
        return true;
    }

    protected override void OnLateFrame()
    {
        if (_pinnedPixels > 0f)
        {
            if (!IsOpen || Input.ScreenSize != _pinnedWindow) Unpin();
            else if (!PointerOnUiScaleRow()) Release();
        }
        StepRelease();
        // F11 may have changed the window behind the panel's back.
        if (IsOpen && Values[(int)Row.Fullscreen] is { } text && text.Content != OnOff(GameWindow.Fullscreen)) Refresh();
    }

    /// <summary>Steps one row: <paramref name="direction"/> -1 goes back, +1 forward; on/off rows simply switch.</summary>
    public void Step(Row row, int direction)
    {
        var settings = PlayerSettings.Current;
        switch (row)
        {
            case Row.MusicVolume:
                settings.Change(v => v.MusicVolume = StepVolume(v.MusicVolume, direction));
                break;
            case Row.EffectsVolume:
                settings.Change(v => v.EffectsVolume = StepVolume(v.EffectsVolume, direction));
                break;
            case Row.Fullscreen:
                settings.Change(v => v.Fullscreen = !GameWindow.Fullscreen);
                break;
            case Row.VSync:
                settings.Change(v => v.VSync = !v.VSync);
                break;
            case Row.FrameRateCap:
                settings.Change(v => v.FrameRateCap = StepCap(v.FrameRateCap, direction));
                break;
            case Row.UiScale:
                PinCard();
                settings.Change(v => v.UiScalePercent = StepUiScale(v.UiScalePercent, direction));
                HoldPinnedCard();
                break;
            case Row.ReduceMotion:
                settings.Change(v => v.ReduceMotion = !v.ReduceMotion);
                break;
            case Row.AntiAliasing:
                settings.Change(v => v.AntiAliasing = !v.AntiAliasing);
                break;
        }
        Refresh();
    }

    /// <summary>Sets a volume row from a slider; <paramref name="save"/> once the slider is let go.</summary>
    public void SetVolume(Row row, float volume, bool save)
    {
        volume = Math.Clamp(MathF.Round(volume * 100f) / 100f, 0f, 1f);
        if (row == Row.MusicVolume) PlayerSettings.Current.Change(v => v.MusicVolume = volume, save);
        else if (row == Row.EffectsVolume) PlayerSettings.Current.Change(v => v.EffectsVolume = volume, save);
        Refresh();
    }

    /// <summary>Shows the values in force.</summary>
    public void Refresh()
    {
        var v = PlayerSettings.Current.Values;
        Set(Row.MusicVolume, Percent(v.MusicVolume));
        Set(Row.EffectsVolume, Percent(v.EffectsVolume));
        Set(Row.Fullscreen, OnOff(GameWindow.Fullscreen));
        Set(Row.VSync, OnOff(v.VSync));
        Set(Row.FrameRateCap, v.FrameRateCap == GameSettings.UnlimitedFrameRate ? "Unlimited" : v.FrameRateCap.ToString(CultureInfo.InvariantCulture));
        Set(Row.UiScale, v.UiScalePercent == UiScale.Automatic ? "Automatic" : v.UiScalePercent.ToString(CultureInfo.InvariantCulture) + " %");
        Set(Row.ReduceMotion, OnOff(v.ReduceMotion));
        Set(Row.AntiAliasing, OnOff(v.AntiAliasing));
        if (MusicBar is not null) MusicBar.FillAmount = v.MusicVolume;
        if (EffectsBar is not null) EffectsBar.FillAmount = v.EffectsVolume;
    }

    private void PinCard()
    {
        if (_pinnedPixels > 0f || Card?.GetComponent<RectNode>() is not { } rect || rect.ScreenRect is not { } drawn) return;
        if (!(rect.Size.X > 0f) || !(drawn.Width > 0f)) return;
        _pinnedPixels = drawn.Width / rect.Size.X;
        _pinnedWindow = Input.ScreenSize;
        // A card still easing from an earlier step is held where it has got to; its own fit is off only meanwhile.
        if (_releaseAge >= 0f) _releaseAge = -1f;
        else _cardShrinks = rect.ShrinkToFit;
    }

    private void HoldPinnedCard()
    {
        if (_pinnedPixels <= 0f || Card?.GetComponent<RectNode>() is not { } rect) return;
        float scale = Canvas.ScaleFor(Input.ScreenSize);
        if (!(scale > 0f)) return;
        // The card was drawn inside the window at this size already, so its own fit to the screen would only fight it.
        rect.ShrinkToFit = false;
        Card.LocalScale = new Vector3(_pinnedPixels / scale, _pinnedPixels / scale, 1f);
    }

    private void Unpin()
    {
        _releaseAge = -1f;
        if (_pinnedPixels <= 0f) return;
        _pinnedPixels = 0f;
        if (Card is null) return;
        Card.LocalScale = Vector3.One;
        if (Card.GetComponent<RectNode>() is { } rect) rect.ShrinkToFit = _cardShrinks;
    }

    private bool PointerOnUiScaleRow() =>
        UiScaleRow?.GetComponent<RectNode>()?.ScreenRect is { } row && row.Contains(Input.PointerPosition);

    /// <summary>
    /// Lets a held card go to the size the UI scale now gives it, eased rather than at a jump: the card scales from
    /// the size it was held at to the size it takes once its own fit to the window is back on.
    /// </summary>
    private void Release()
    {
        if (Card is null || Card.GetComponent<RectNode>() is not { } rect) return;
        float scale = Canvas.ScaleFor(Input.ScreenSize);
        if (!(scale > 0f))
        {
            Unpin();
            return;
        }
        _releaseFrom = Card.LocalScale.X;
        _releaseTo = _cardShrinks ? FitOf(rect, scale) : 1f;
        _pinnedPixels = 0f;
        _releaseAge = 0f;
    }

    /// <summary>The shrink a centred card gets to fit the window at canvas scale <paramref name="scale"/>.</summary>
    private static float FitOf(RectNode rect, float scale)
    {
        var room = Input.ScreenSize / scale - new Vector2(2f * rect.FitMargin);
        float k = 1f;
        if (rect.Size.X > 0f && room.X < rect.Size.X) k = MathF.Min(k, MathF.Max(room.X, 0f) / rect.Size.X);
        if (rect.Size.Y > 0f && room.Y < rect.Size.Y) k = MathF.Min(k, MathF.Max(room.Y, 0f) / rect.Size.Y);
        return k;
    }

    private void StepRelease()
    {
        if (_releaseAge < 0f || Card is null) return;
        _releaseAge += GameTime.UnscaledDelta;
        if (_releaseAge >= ReleaseSeconds || !IsOpen)
        {
            _releaseAge = -1f;
            Card.LocalScale = Vector3.One;
            if (Card.GetComponent<RectNode>() is { } rect) rect.ShrinkToFit = _cardShrinks;
            return;
        }
        float t = Easing.Evaluate(Ease.OutCubic, _releaseAge / ReleaseSeconds);
        float s = _releaseFrom + (_releaseTo - _releaseFrom) * t;
        Card.LocalScale = new Vector3(s, s, 1f);
    }

    private void Set(Row row, string content)
    {
        if (Values[(int)row] is { } text) text.Content = content;
    }

    public static float StepVolume(float volume, int direction) =>
        Math.Clamp(MathF.Round(volume / VolumeStep + Math.Sign(direction)) * VolumeStep, 0f, 1f);

    /// <summary>The next cap in <see cref="GameSettings.FrameRateCaps"/>, wrapping round.</summary>
    public static int StepCap(int cap, int direction)
    {
        var caps = GameSettings.FrameRateCaps;
        int i = Math.Max(0, IndexOf(caps, cap));
        return caps[((i + Math.Sign(direction)) % caps.Count + caps.Count) % caps.Count];
    }

    /// <summary>
    /// From the smallest size up to the largest in <see cref="UiScaleStep"/> steps, automatic standing for 100 %; no wrap.
    /// </summary>
    public static int StepUiScale(int percent, int direction)
    {
        int now = UiScale.Normalize(percent);
        int current = now == UiScale.Automatic ? 100 : now;
        int next = Math.Clamp(current + Math.Sign(direction) * UiScaleStep, UiScale.MinPercent, UiScale.MaxPercent);
        return UiScale.Normalize(next);
    }

    private static int IndexOf(IReadOnlyList<int> list, int value)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == value) return i;
        return -1;
    }

    private static string Percent(float volume) => ((int)MathF.Round(volume * 100f)).ToString(CultureInfo.InvariantCulture) + " %";

    private static string OnOff(bool on) => on ? "On" : "Off";
}

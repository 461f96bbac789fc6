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
    /// The card holding the rows. A UI-scale step keeps it at the size it is drawn at while the panel stays open, so
    /// the arrows stay under the pointer that is stepping them; the screen behind shows the new size at once, the
    /// card itself from its next opening (or when the window changes size).
    /// </summary>
    public Node? Card;

    private float _pinnedPixels; // window pixels per reference pixel the card keeps; 0 when it follows the UI scale
    private Vector2 _pinnedWindow;
    private bool _cardShrinks;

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
        if (_pinnedPixels > 0f && (!IsOpen || Input.ScreenSize != _pinnedWindow)) Unpin();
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
        _cardShrinks = rect.ShrinkToFit;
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
        if (_pinnedPixels <= 0f) return;
        _pinnedPixels = 0f;
        if (Card is null) return;
        Card.LocalScale = Vector3.One;
        if (Card.GetComponent<RectNode>() is { } rect) rect.ShrinkToFit = _cardShrinks;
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

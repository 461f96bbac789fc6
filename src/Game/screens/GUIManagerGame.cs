using System.Globalization;
using SunsideDock.Game.Core;
using SunsideDock.Game.LevelRun;
using SunsideDock.Platform;

namespace SunsideDock.Game.Screens;

/// <summary>
/// The level scene's heads-up display: a cash counter that rolls toward the level's cash, the cash and pause
/// panels that bounce in after the level opens, pause, resume and quit, and the slow-down behind a dialog.
/// </summary>
/// <remarks>
/// All pausing and slowing goes through the game speed (<see cref="GameTime.Scale"/>): 1 running, 0.1 behind a
/// dialog, 0 while the player has paused. Only <see cref="Resume"/> (or <see cref="Quit"/>) leaves the paused state.
/// Esc does what the pause and resume buttons do, once the pause button is on screen.
/// </remarks>
public sealed class GUIManagerGame : Component
{
    /// <summary>Game seconds before the cash and pause panels appear.</summary>
    public const float PanelDelaySeconds = 3f;

    /// <summary>Game seconds of the panels' bounce into view.</summary>
    public const float PanelAppearSeconds = 1f;

    /// <summary>Game speed behind a dialog.</summary>
    public const float DialogSpeed = 0.1f;

    /// <summary>Shows the displayed cash as "$" and the number.</summary>
    public Text? GoldText;

    /// <summary>Game seconds between two steps of the cash counter.</summary>
    public float Speed = 0.02f;

    /// <summary>The cash amount currently displayed.</summary>
    public int Value;

    public Node? BaseCashPanel;
    public Node? BasePausePanel;

    /// <summary>Kept for the scene's layout; no operation reads it.</summary>
    public Node? ReadyToPausePanel;

    /// <summary>Shown while the game is paused, with the resume and quit buttons.</summary>
    public Node? ReadyToResumePanel;

    /// <summary>
    /// The pause button. It answers only while the HUD runs: once the level run has switched the HUD off, a press
    /// would stop the game with no resume left, while the button itself stays drawn until the level has faded out.
    /// </summary>
    public Button? PauseButton;

    /// <summary>The settings panel the pause menu opens; Esc closes it before anything else.</summary>
    public GUIManagerSettings? Settings;

    /// <summary>The pause menu is up.</summary>
    public bool IsPausedByPlayer => ReadyToResumePanel is { ActiveInScene: true };

    /// <summary>Game seconds accumulated since the last counter step.</summary>
    private float _time;

    protected override void OnCreated() => StartRoutine(ShowPanels());

    // The level run puts the HUD away as it leaves the level, and a pause pressed in that very frame would stop the
    // game with no resume button left: the leaving fade never finishes and the game is stuck. A pause never outlives
    // the pause menu.
    protected override void OnDisabled()
    {
        if (GameManager.Instance is { IsPaused: true }) Resume();
        if (PauseButton is not null) PauseButton.Enabled = false;
    }

    protected override void OnEnabled()
    {
        if (PauseButton is not null) PauseButton.Enabled = true;
    }

    private IEnumerator<Wait> ShowPanels()
    {
        yield return Wait.Seconds(PanelDelaySeconds);
        BounceIn(BasePausePanel);
        BounceIn(BaseCashPanel);
    }

    /// <summary>
    /// A panel with a <see cref="PopIn"/> bounces in on unscaled time: a level's first message slows the game to a
    /// tenth, and a game-time bounce would hang at a fifth of the panel's size for seconds before it snapped whole.
    /// </summary>
    private static void BounceIn(Node? panel)
    {
        if (panel is null) return;
        if (panel.GetComponent<PopIn>() is { } pop)
        {
            panel.SetActive(true);
            pop.Seconds = PanelAppearSeconds;
            pop.Ease = Ease.InBounce;
            pop.Play();
            return;
        }
        panel.LocalScale = System.Numerics.Vector3.Zero;
        panel.SetActive(true);
        panel.TweenScale(1f, PanelAppearSeconds).SetEase(Ease.InBounce);
    }

    protected override void OnFrame()
    {
        HandleEscape();

        _time += GameTime.Delta;
        if (!(Speed > 0f))
        {
            // A zero interval would never drain the accumulator; count one step per frame instead.
            _time = 0f;
            if (GameTime.Delta > 0f) CheckValue();
            return;
        }
        while (_time > Speed)
        {
            _time -= Speed;
            CheckValue();
        }
    }

    private void HandleEscape()
    {
        if (Settings is not null && Settings.HandleEscape()) return;
        if (!Input.KeyDown(Key.Escape)) return;
        if (ReadyToResumePanel is { ActiveInScene: true }) Resume();
        else if (BasePausePanel is null || BasePausePanel.ActiveInScene) Pause();
    }

    /// <summary>One counter step: closes about a fifteenth of the gap to the level's cash, at least a dollar, never past it.</summary>
    public void CheckValue()
    {
        if (DataLoader.Instance?.CurrentLevel is not { } run) return;
        int cash = run.Cash;
        if (Value == cash) return;
        Value = NextValue(Value, cash);
        // Formatted into the label's own buffer: the counter steps every frame while cash changes.
        GoldText?.SetNumber("$", Value);
    }

    /// <summary>The displayed amount after one step from <paramref name="shown"/> toward <paramref name="cash"/>.</summary>
    public static int NextValue(int shown, int cash)
    {
        if (shown == cash) return shown;
        long gap = Math.Abs((long)shown - cash);
        int step = (int)Math.Max(1, gap / 15);
        return shown > cash ? shown - step : shown + step;
    }

    /// <summary>Pause button: stops the game and shows the resume panel.</summary>
    public void Pause()
    {
        if (GameManager.Instance is { } game) game.IsPaused = true;
        GameTime.Scale = 0f;
        ReadyToResumePanel?.SetActive(true);
    }

    /// <summary>Resume button: full speed again, even if a dialog is still up.</summary>
    public void Resume()
    {
        if (GameManager.Instance is { } game) game.IsPaused = false;
        GameTime.Scale = 1f;
        ReadyToResumePanel?.SetActive(false);
    }

    /// <summary>Quit button: the level run ends the shift as abandoned.</summary>
    public void Quit()
    {
        GameManager.Instance?.Quit();
        Resume();
    }

    /// <summary>A dialog has been up for a second: the game slows behind it (stays stopped while paused).</summary>
    public void PauseBackground()
    {
        GameTime.Scale = IsPaused ? 0f : DialogSpeed;
        Log.Info("Pausing application, speed: " + GameTime.Scale.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A dialog has been confirmed: full speed again (stays stopped while paused).</summary>
    public void ResumeBackground()
    {
        GameTime.Scale = IsPaused ? 0f : 1f;
        Log.Info("Resuming application, speed: " + GameTime.Scale.ToString(CultureInfo.InvariantCulture));
    }

    private static bool IsPaused => GameManager.Instance is { IsPaused: true };
}

using SunsideDock.Platform;

namespace SunsideDock.Game.Screens;

/// <summary>
/// The title screen's way out. Its Quit button quits at once; Esc asks "Quit?" first, where Quit (or Return) quits
/// and Stay (or Esc again) goes back. With the settings panel open, Esc closes the panel instead.
/// </summary>
/// <remarks>Quitting goes through <see cref="Application.Quit"/>: the desktop closes as if the window were closed, so a
/// changed profile is written first.</remarks>
public sealed class QuitQuestion : Component
{
    public const string Question = "Quit?";

    /// <summary>The question's panel; inactive until Esc.</summary>
    public Node? Panel;

    public GUIManagerSettings? Settings;

    public bool IsAsking => Panel is { ActiveInScene: true };

    protected override void OnFrame()
    {
        if (Settings is not null && Settings.HandleEscape()) return;
        if (IsAsking && Input.KeyDown(Key.Return))
        {
            Quit();
            return;
        }
        if (!Input.KeyDown(Key.Escape)) return;
        if (IsAsking) Stay();
        else Ask();
    }

    public void Ask()
    {
        if (Settings is { IsOpen: true }) return;
        Panel?.SetActive(true);
    }

    public void Stay() => Panel?.SetActive(false);

    public void Quit() => Application.Quit();
}

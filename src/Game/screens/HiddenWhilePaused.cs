using System.Numerics;
using SunsideDock.Platform;

namespace SunsideDock.Game.Screens;

/// <summary>
/// Folds the layers under its node (the level's dialogs and toasts) away while the pause menu is up, and brings them
/// back as they were when play goes on. Behind the pause box a message showed only as the bare edges of its frame.
/// </summary>
/// <remarks>
/// The layers are scaled to nothing rather than switched off: switching a dialog off and on again would run its
/// enable and disable steps (the slow-down behind it, its start-up) as if it had gone and come back. A layer of no
/// size is neither drawn nor pressed, and every popup on it keeps its timeline, its place and its state.
/// </remarks>
public sealed class HiddenWhilePaused : Component
{
    /// <summary>The HUD whose pause menu hides the layers.</summary>
    public GUIManagerGame? Hud;

    private readonly List<Vector3> _shown = new(4);
    private bool _hidden;

    /// <summary>The layers are folded away now.</summary>
    public bool IsHidden => _hidden;

    protected override void OnLateFrame()
    {
        bool paused = Hud is { IsPausedByPlayer: true };
        if (paused == _hidden) return;
        _hidden = paused;
        var layers = Node.Children;
        if (paused)
        {
            _shown.Clear();
            for (int i = 0; i < layers.Count; i++)
            {
                _shown.Add(layers[i].LocalScale);
                layers[i].LocalScale = Vector3.Zero;
            }
        }
        else
        {
            for (int i = 0; i < layers.Count && i < _shown.Count; i++) layers[i].LocalScale = _shown[i];
        }
    }

    // Put away with the HUD while paused (the level ending), the layers must not stay folded for good.
    protected override void OnDisabled()
    {
        if (!_hidden) return;
        _hidden = false;
        var layers = Node.Children;
        for (int i = 0; i < layers.Count && i < _shown.Count; i++) layers[i].LocalScale = _shown[i];
    }
}

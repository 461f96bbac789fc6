namespace SunsideDock.Game.Core;

/// <summary>A scene's way out: covers the switch with an effect.</summary>
public interface ISceneExitTransition
{
    /// <summary>Covers the scene and calls <paramref name="ActionResult"/> when it has finished.</summary>
    void FadeOut(Action ActionResult);
}

namespace SunsideDock.Game.Core;

/// <summary>A scene's way out: covers the switch with an effect and calls <paramref name="done"/> when it has finished.</summary>
public interface ISceneExitTransition
{
    void FadeOut(Action done);
}

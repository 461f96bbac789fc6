using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Screens;

/// <summary>A scene exit that covers nothing: the load starts at once.</summary>
internal sealed class InstantSceneExit : Component, ISceneExitTransition
{
    public void FadeOut(Action done) => done();
}

using System.Numerics;
using SunsideDock.Platform;

namespace SunsideDock.Game.Screens;

/// <summary>Scales its widget to <see cref="TargetSize"/> once, at its first frame: a pop as the widget is shown.</summary>
public sealed class AutoScaleWidget : Component
{
    /// <summary>Game seconds the tween lasts (a duration, not a rate).</summary>
    public float Speed = 5f;

    /// <summary>Game seconds before the tween starts.</summary>
    public float Delay;

    public Vector3 TargetSize = new(1.25f, 1.25f, 1.25f);

    public Ease TweenType = Ease.OutElastic;

    protected override void OnFirstFrame() =>
        Node.TweenScale(TargetSize, Speed).SetDelay(Delay).SetEase(TweenType);
}

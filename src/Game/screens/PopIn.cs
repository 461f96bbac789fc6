using System.Numerics;
using SunsideDock.Platform;

namespace SunsideDock.Game.Screens;

/// <summary>
/// Grows an element from nothing to its own size when it is shown, on unscaled time: a button that appears while a
/// message slows the game behind it still arrives whole at once, instead of hanging half grown until the message
/// is closed and then jumping to its size.
/// </summary>
/// <remarks>Asleep between showings; nothing is allocated.</remarks>
public sealed class PopIn : Component
{
    /// <summary>Unscaled seconds of the growth.</summary>
    public float Seconds = 0.5f;

    public Ease Ease = Ease.OutBack;

    private float _age = -1f;

    /// <summary>Whether it is growing now.</summary>
    public bool Growing => _age >= 0f;

    protected override void OnCreated() => SleepFrameStep();

    /// <summary>Switches <paramref name="node"/> on and grows it in: by its <see cref="PopIn"/>, or a plain tween when it has none.</summary>
    public static void Show(Node node, float seconds)
    {
        node.SetActive(true);
        if (node.GetComponent<PopIn>() is { } pop)
        {
            pop.Seconds = seconds;
            pop.Play();
            return;
        }
        node.LocalScale = Vector3.Zero;
        node.TweenScale(Vector3.One, seconds);
    }

    /// <summary>Starts the growth from nothing.</summary>
    public void Play()
    {
        _age = 0f;
        Node.LocalScale = Vector3.Zero;
        WakeFrameStep();
    }

    protected override void OnFrame()
    {
        if (_age < 0f)
        {
            SleepFrameStep();
            return;
        }
        _age += GameTime.UnscaledDelta;
        if (_age >= Seconds || !(Seconds > 0f))
        {
            _age = -1f;
            Node.LocalScale = Vector3.One;
            SleepFrameStep();
            return;
        }
        float s = Easing.Evaluate(Ease, _age / Seconds);
        Node.LocalScale = new Vector3(s, s, 1f);
    }
}

using System.Numerics;

namespace SunsideDock.Platform;

/// <summary>
/// Makes tweens on the calling thread's engine. Each one is live at once (see <see cref="Tween"/> for the rules);
/// durations are game seconds, a zero duration lands on the target at the next tween phase.
/// </summary>
public static class Tweens
{
    /// <summary>Tweens the world position.</summary>
    public static Tween TweenPosition(this Node node, Vector3 to, float seconds)
    {
        var (runner, core) = Rent();
        core.MakePosition(Check(node), to, seconds, local: false);
        return runner.Add(core);
    }

    /// <summary>Tweens the position relative to the parent.</summary>
    public static Tween TweenLocalPosition(this Node node, Vector3 to, float seconds)
    {
        var (runner, core) = Rent();
        core.MakePosition(Check(node), to, seconds, local: true);
        return runner.Add(core);
    }

    /// <summary>Tweens the world rotation along the shorter arc.</summary>
    public static Tween TweenRotation(this Node node, Quaternion to, float seconds)
    {
        var (runner, core) = Rent();
        core.MakeRotation(Check(node), to, seconds, local: false);
        return runner.Add(core);
    }

    /// <summary>Tweens the world rotation to Euler angles in degrees (Z, then X, then Y), along the shorter arc.</summary>
    public static Tween TweenEulerAngles(this Node node, Vector3 degrees, float seconds) =>
        node.TweenRotation(EulerMath.FromEuler(degrees), seconds);

    /// <summary>Tweens the rotation relative to the parent along the shorter arc.</summary>
    public static Tween TweenLocalRotation(this Node node, Quaternion to, float seconds)
    {
        var (runner, core) = Rent();
        core.MakeRotation(Check(node), to, seconds, local: true);
        return runner.Add(core);
    }

    /// <summary>Tweens the local rotation to Euler angles in degrees (Z, then X, then Y), along the shorter arc.</summary>
    public static Tween TweenLocalEulerAngles(this Node node, Vector3 degrees, float seconds) =>
        node.TweenLocalRotation(EulerMath.FromEuler(degrees), seconds);

    /// <summary>Tweens the local scale.</summary>
    public static Tween TweenScale(this Node node, Vector3 to, float seconds)
    {
        var (runner, core) = Rent();
        core.MakeScale(Check(node), to, seconds);
        return runner.Add(core);
    }

    /// <summary>Tweens the local scale to the same factor on all three axes.</summary>
    public static Tween TweenScale(this Node node, float to, float seconds) => node.TweenScale(new Vector3(to), seconds);

    /// <summary>
    /// Tweens a colour from its current value. The tween stops with <paramref name="owner"/>; when the colourable
    /// is itself a component it may be left out, and the tween then also stops when that component is destroyed.
    /// </summary>
    /// <exception cref="ArgumentException">No owner was given and the colourable is not on a node.</exception>
    public static Tween TweenColor(this IColorable target, Color to, float seconds, Node? owner = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        var component = target as Component;
        owner ??= component is { HasNode: true } ? component.Node
            : throw new ArgumentException("A colour tween needs the node it belongs to, so that it stops when the node goes.", nameof(owner));
        var (runner, core) = Rent();
        core.MakeColor(target, to, seconds, owner, component);
        return runner.Add(core);
    }

    /// <summary>Calls <paramref name="setter"/> each frame with a value eased from <paramref name="from"/> to <paramref name="to"/>; stops when <paramref name="owner"/> is destroyed.</summary>
    public static Tween TweenValue(this Node owner, float from, float to, float seconds, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var (runner, core) = Rent();
        core.MakeValue(from, to, seconds, setter, Check(owner), null);
        return runner.Add(core);
    }

    /// <summary>
    /// Calls <paramref name="setter"/> each frame with <paramref name="state"/> and a value eased from
    /// <paramref name="from"/> to <paramref name="to"/>; stops when <paramref name="owner"/> is destroyed. With a
    /// <c>static</c> lambda it allocates nothing.
    /// </summary>
    public static Tween TweenValue<T>(this Node owner, float from, float to, float seconds, T state, Action<T, float> setter)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(setter);
        var (runner, core) = Rent();
        core.MakeValue(from, to, seconds, state, setter, Check(owner), null);
        return runner.Add(core);
    }

    /// <summary>Calls <paramref name="setter"/> each frame with a value eased from <paramref name="from"/> to <paramref name="to"/>; stops when <paramref name="owner"/> or its node is destroyed.</summary>
    public static Tween TweenValue(this Component owner, float from, float to, float seconds, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(setter);
        var (runner, core) = Rent();
        core.MakeValue(from, to, seconds, setter, null, owner);
        return runner.Add(core);
    }

    /// <summary>Kills every active tween that moves, turns, scales or is owned by this node (not its children), without completion actions.</summary>
    public static void KillTweens(this Node node) => Engine.Current.Tweens.KillAll(Check(node));

    private static Node Check(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        return node;
    }

    private static (TweenRunner Runner, TweenCore Core) Rent()
    {
        var runner = Engine.Current.Tweens;
        return (runner, runner.Rent());
    }
}

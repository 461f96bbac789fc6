using System.Numerics;
using SunsideDock.Platform;

namespace SunsideDock.Game.Core;

/// <summary>
/// Moments the player should see and hear, with where they happened in the world: a ship paying, a crate burning,
/// knocking or breaking, a dock packing. Only the game's look and sound listen here; no rule of the game does, so
/// a cue may be raised or missed without changing how a level plays.
/// </summary>
/// <remarks>
/// Same manner as <see cref="Events"/>: raises call the listeners at once, in subscription order, and the lists
/// belong to the running engine.
/// </remarks>
public static class Cues
{
    public delegate void Paid(Vector3 shipPosition, int amount);
    public delegate void Happened(Vector3 position);

    private sealed class Lists
    {
        public Paid? OnShipPaid;
        public Happened? OnCrateBurnt;
        public Happened? OnCrateKnocked;
        public Happened? OnCrateBroken;
        public Happened? OnDockPacked;
    }

    private static Lists L => EngineLocal<Lists>.Value;

    /// <summary>A leaving ship paid <c>amount</c> dollars (0 for an empty hold).</summary>
    public static event Paid OnShipPaid { add => L.OnShipPaid += value; remove => L.OnShipPaid -= value; }

    /// <summary>A crate touched the sun (once per crate).</summary>
    public static event Happened OnCrateBurnt { add => L.OnCrateBurnt += value; remove => L.OnCrateBurnt -= value; }

    /// <summary>Two crates knocked together; raised by each crate of the pair.</summary>
    public static event Happened OnCrateKnocked { add => L.OnCrateKnocked += value; remove => L.OnCrateKnocked -= value; }

    /// <summary>A crate fell apart into its pieces.</summary>
    public static event Happened OnCrateBroken { add => L.OnCrateBroken += value; remove => L.OnCrateBroken -= value; }

    /// <summary>A dock packed a crate; the position is its door.</summary>
    public static event Happened OnDockPacked { add => L.OnDockPacked += value; remove => L.OnDockPacked -= value; }

    public static void ShipPaid(Vector3 shipPosition, int amount) => L.OnShipPaid?.Invoke(shipPosition, amount);
    public static void CrateBurnt(Vector3 position) => L.OnCrateBurnt?.Invoke(position);
    public static void CrateKnocked(Vector3 position) => L.OnCrateKnocked?.Invoke(position);
    public static void CrateBroken(Vector3 position) => L.OnCrateBroken?.Invoke(position);
    public static void DockPacked(Vector3 position) => L.OnDockPacked?.Invoke(position);
}

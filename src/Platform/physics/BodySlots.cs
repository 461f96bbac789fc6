using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Unmanaged;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SunsideDock.Platform;

/// <summary>
/// Each Jitter body's <see cref="PhysicsBody"/>, found from Jitter's own body data and contacts without going
/// through the body object: Jitter keeps every body's handle in one slot of a dense table for the body's whole
/// life, and its data records that slot. The passes over every moving body and every contact after a step read
/// Jitter's contiguous data, so finding the record by slot spares them a trip through two scattered objects each.
/// </summary>
/// <remarks>
/// A record is put in its slot the first time a pass meets the body the slow way (through its Jitter object) and
/// is trusted only while it is in the simulation: Jitter hands a slot to a new body only once the old one has left
/// its world, and a body leaves the world only after it has left the simulation for good, so a stale record always
/// reads as removed and the pass takes the slow way again. Whatever Jitter does with its slots, a lookup that is
/// not sure says so (null) rather than guess: for body data the slot's handle must lead back to that very data.
/// </remarks>
internal sealed unsafe class BodySlots
{
    // The handle slot of the world's fixed null body, made with the world: the first slot of the table.
    private readonly nint _first;
    private PhysicsBody?[] _bodies = new PhysicsBody?[1024];

    public BodySlots(World world) => _first = HandleOf(world.NullBody.Handle);

    private static nint HandleOf(JHandle<RigidBodyData> handle) => *(nint*)&handle;

    /// <summary>The body in the simulation whose handle this is, if known.</summary>
    public PhysicsBody? At(JHandle<RigidBodyData> handle)
    {
        nuint slot = (nuint)(HandleOf(handle) - _first) / (nuint)IntPtr.Size;
        var bodies = _bodies;
        return slot < (nuint)bodies.Length && bodies[(int)slot] is { IsRemoved: false } pb ? pb : null;
    }

    /// <summary>The body in the simulation that this data belongs to, if known.</summary>
    public PhysicsBody? Of(ref RigidBodyData data)
    {
        int slot = data._index;
        var bodies = _bodies;
        if ((uint)slot >= (uint)bodies.Length || bodies[slot] is not { IsRemoved: false } pb) return null;
        // A remembered slot is a real handle; it must point at this very data.
        var handle = *(RigidBodyData**)(_first + (nint)slot * IntPtr.Size);
        return handle == Unsafe.AsPointer(ref data) ? pb : null;
    }

    /// <summary>The record last put in the data's slot, unchecked and not read: only to fetch it ahead.</summary>
    public PhysicsBody? Peek(ref RigidBodyData data)
    {
        int slot = data._index;
        var bodies = _bodies;
        return (uint)slot < (uint)bodies.Length ? bodies[slot] : null;
    }

    /// <summary>The record last put in the handle's slot, unchecked and not read: only to fetch it ahead.</summary>
    public PhysicsBody? Peek(JHandle<RigidBodyData> handle)
    {
        nuint slot = (nuint)(HandleOf(handle) - _first) / (nuint)IntPtr.Size;
        var bodies = _bodies;
        return slot < (nuint)bodies.Length ? bodies[(int)slot] : null;
    }

    /// <summary>Puts the body's record in its slot.</summary>
    public void Remember(JBody body, PhysicsBody pb)
    {
        nint offset = HandleOf(body.Handle) - _first;
        if (offset < 0 || offset % IntPtr.Size != 0 || offset / IntPtr.Size >= Array.MaxLength) return;
        int slot = (int)(offset / IntPtr.Size);
        if (slot >= _bodies.Length) Array.Resize(ref _bodies, Math.Min(Array.MaxLength, Math.Max(_bodies.Length * 2, slot + 1)));
        _bodies[slot] = pb;
    }
}

using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Simulation;

/// <summary>The sun's hazard: a crate whose physical part touches any collider of this node breaks at its next frame step.</summary>
public sealed class BoxCrash : Component, IContactHandler
{
    public void OnContact(Node other)
    {
        if (!other.CompareTag(Box.PartTag)) return;
        if (other.GetComponentInParent<Box>() is not { } box) return;
        if (box.Health > 0f) Cues.CrateBurnt(other.Position);
        box.Health = 0f;
    }
}

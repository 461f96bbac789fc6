using System.Numerics;
using SunsideDock.Game.Simulation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Templates;

/// <summary>
/// What the three ship templates share: a kinematic hull below the play plane, a hold whose trigger zone reaches
/// above it to catch crates dragged over the ship, and a lid that slides back to open. Every collider starts
/// switched off; the ship switches them on when its lid opens.
/// </summary>
internal static class ShipBuilder
{
    /// <summary>Height of the lid above the ship's origin, and how far the hold's zone reaches below and above it.</summary>
    public const float LidHeight = 1.0f;
    public const float ZoneBottom = -1.3f;
    public const float ZoneTop = 1.9f;

    /// <summary>
    /// Builds a ship whose hold is <paramref name="length"/> along x (the way it flies) and <paramref name="width"/>
    /// along z, paying <paramref name="truckSize"/> times each crate's value.
    /// </summary>
    public static Truck Build(Node root, int truckSize, float length, float width)
    {
        var truck = root.Add(new Truck
        {
            TruckSize = truckSize,
            Closed = new Vector3(0f, LidHeight, 0f),
            Open = new Vector3(length * 0.85f, LidHeight, 0f),
        });
        root.Add(new RigidBody { IsKinematic = true, Mass = 20f });
        truck.OpenSFX = SoundField.Add(root, SoundField.ShipLidOpen);
        truck.CloseSFX = SoundField.Add(root, SoundField.ShipLidClose);
        truck.Leaving = SoundField.Add(root, SoundField.ShipLeave);
        truck.PaidSFX = SoundField.Add(root, SoundField.Cash);

        var hull = root.CreateChild("Hull");
        hull.LocalPosition = new Vector3(0f, -1.5f, 0f);
        hull.Add(new BoxCollider { Size = new Vector3(length + 0.8f, 1.2f, width + 0.6f) }).Enabled = false;

        var hold = root.CreateChild("Hold");
        var holder = hold.Add(new BoxHolder { ScoreCanvas = ScorePopupTemplate.Create() });
        holder.LoadedSFX = SoundField.Add(hold, SoundField.CrateLoaded);
        hold.Add(new BoxCollider
        {
            IsTrigger = true,
            Size = new Vector3(length, ZoneTop - ZoneBottom, width),
            Center = new Vector3(0f, (ZoneTop + ZoneBottom) * 0.5f, 0f),
        }).Enabled = false;
        truck.BoxHolder = hold;

        var lid = root.CreateChild("Lid");
        lid.LocalPosition = truck.Closed;
        truck.Lid = lid;
        return truck;
    }
}

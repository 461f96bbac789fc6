using System.Numerics;
using SunsideDock.Game.Presentation;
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
    public const float LidHeight = 0.75f;
    public const float ZoneBottom = -1.3f;
    public const float ZoneTop = 1.9f;

    /// <summary>
    /// Builds a ship whose hold is <paramref name="length"/> along x (the way it flies) and <paramref name="width"/>
    /// along z, paying <paramref name="truckSize"/> times each crate's value.
    /// </summary>
    public static Truck Build(Node root, int truckSize, float length, float width, Material stripe)
    {
        var truck = root.Add(new Truck
        {
            TruckSize = truckSize,
            Closed = new Vector3(0f, LidHeight, 0f),
            Open = new Vector3(length * 1.02f, LidHeight, 0f),
        });
        root.Add(new RigidBody { IsKinematic = true, Mass = 20f });
        truck.OpenSFX = SoundField.Add(root, SoundField.ShipLidOpen);
        truck.CloseSFX = SoundField.Add(root, SoundField.ShipLidClose);
        truck.Leaving = SoundField.Add(root, SoundField.ShipLeave);
        truck.PaidSFX = SoundField.Add(root, SoundField.Cash);

        var hull = root.CreateChild("Hull");
        hull.LocalPosition = new Vector3(0f, -1.5f, 0f);
        var hullSize = new Vector3(length + 0.8f, 1.2f, width + 0.6f);
        hull.Add(new BoxCollider { Size = hullSize }).Enabled = false;
        Look.Draw(hull, Mesh.Cube(hullSize), Look.ShipWhite);
        Look.Box(hull, "Stripe", new Vector3(0f, 0.2f, 0f), hullSize + new Vector3(0.04f, -0.85f, 0.04f), stripe);
        Look.Box(root, "Hold Floor", new Vector3(0f, -0.85f, 0f), new Vector3(length, 0.1f, width), Look.ShipHold);
        float wallY = -0.15f, wallH = 1.5f;
        Look.Box(root, "Wall Port", new Vector3(0f, wallY, width * 0.5f + 0.15f), new Vector3(length + 0.6f, wallH, 0.3f), Look.ShipWhite);
        Look.Box(root, "Wall Starboard", new Vector3(0f, wallY, -width * 0.5f - 0.15f), new Vector3(length + 0.6f, wallH, 0.3f), Look.ShipWhite);
        Look.Box(root, "Wall Bow", new Vector3(-length * 0.5f - 0.15f, wallY, 0f), new Vector3(0.3f, wallH, width), Look.ShipWhite);
        Look.Box(root, "Wall Stern", new Vector3(length * 0.5f + 0.15f, wallY, 0f), new Vector3(0.3f, wallH, width), Look.ShipWhite);
        Look.Box(root, "Rim Stripe", new Vector3(0f, wallY + wallH * 0.5f + 0.04f, width * 0.5f + 0.15f), new Vector3(length + 0.62f, 0.12f, 0.34f), stripe);
        // Bow first: the ship flies in along −x.
        var cockpit = Look.Box(root, "Cockpit", new Vector3(-length * 0.5f - 1.0f, -0.9f, 0f), new Vector3(1.4f, 1.4f, width * 0.7f), Look.ShipWhite);
        Look.Box(cockpit, "Canopy", new Vector3(-0.3f, 0.5f, 0f), new Vector3(0.8f, 0.5f, width * 0.55f), Look.ShipGlass);
        Look.Box(cockpit, "Nose Stripe", new Vector3(0f, -0.25f, 0f), new Vector3(1.44f, 0.25f, width * 0.72f), stripe);
        // Running lights at the bow, red to port and green to starboard, and a panel seam along each flank.
        Look.Box(hull, "Light Port", new Vector3(-hullSize.X * 0.5f + 0.3f, 0.45f, hullSize.Z * 0.5f + 0.02f), new Vector3(0.3f, 0.2f, 0.06f), Look.NavPort);
        Look.Box(hull, "Light Starboard", new Vector3(-hullSize.X * 0.5f + 0.3f, 0.45f, -hullSize.Z * 0.5f - 0.02f), new Vector3(0.3f, 0.2f, 0.06f), Look.NavStarboard);
        for (int side = -1; side <= 1; side += 2)
            Look.Box(hull, "Panel Seam", new Vector3(0.4f, -0.3f, side * (hullSize.Z * 0.5f + 0.01f)), new Vector3(hullSize.X * 0.7f, 0.05f, 0.02f), Look.ShipHold);

        // The ship's own engine material, so that its burn lights this ship only.
        var engine = Look.EngineGlow.Clone();
        var trail = root.Add(new EngineTrail { Engine = engine, Nozzles = new ParticleEmitter[2] });
        for (int side = -1; side <= 1; side += 2)
        {
            var block = Look.Box(root, side < 0 ? "Engine Port" : "Engine Starboard", new Vector3(length * 0.5f + 0.8f, -1.4f, side * width * 0.28f),
                new Vector3(0.7f, 0.7f, 0.9f), engine);
            var nozzle = block.CreateChild("Nozzle");
            nozzle.LocalPosition = new Vector3(0.4f, 0f, 0f);
            trail.Nozzles[side < 0 ? 0 : 1] = nozzle.Add(LookEffects.EngineExhaust());
        }

        var hold = root.CreateChild("Hold");
        var holder = hold.Add(new BoxHolder { ScoreCanvas = ScorePopupTemplate.Shared });
        holder.LoadedSFX = SoundField.Add(hold, SoundField.CrateLoaded);
        hold.Add(new BoxCollider
        {
            IsTrigger = true,
            Size = new Vector3(length, ZoneTop - ZoneBottom, width),
            Center = new Vector3(0f, (ZoneTop + ZoneBottom) * 0.5f, 0f),
        }).Enabled = false;
        truck.BoxHolder = hold;

        // Lit under a dragged crate that this hold would take in.
        var glow = hold.CreateChild("Hold Glow");
        glow.LocalPosition = new Vector3(0f, -0.76f, 0f);
        var glowRenderer = Look.Draw(glow, Mesh.RoundPlane(length * 1.1f, width * 1.25f), LookEffects.HoldGlow());
        glowRenderer.Visible = false;
        hold.Add(new HoldGlow { Truck = truck, Zone = hold.GetComponent<BoxCollider>(), Glow = glowRenderer });

        var lid = root.CreateChild("Lid");
        lid.LocalPosition = truck.Closed;
        truck.Lid = lid;
        Look.Draw(lid, Mesh.Cube(length + 0.3f, 0.16f, width + 0.3f), Look.ShipWhite);
        Look.Box(lid, "Lid Stripe", new Vector3(0f, 0.09f, 0f), new Vector3(length * 0.25f, 0.04f, width + 0.32f), stripe);
        return truck;
    }
}

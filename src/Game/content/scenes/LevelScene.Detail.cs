using System.Numerics;
using SunsideDock.Game.Content.Templates;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Scenes;

public static partial class LevelScene
{
    /// <summary>World units: how far the deck and its roof run to each side, well past the edges of any view.</summary>
    public const float DeckHalfWidth = 70f;

    /// <summary>
    /// What makes a dock read as a machine: recessed side panels, a vent on the roof, a warning light at each front
    /// corner and a plate of hazard stripes under the door.
    /// </summary>
    private static void DetailDock(Node body)
    {
        var s = DockSize;
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (s.X * 0.5f + 0.02f);
            Look.Box(body, "Side Panel", new Vector3(x, 0.05f, 0.2f), new Vector3(0.04f, s.Y * 0.55f, s.Z * 0.6f), Look.DockDark);
            Look.Box(body, "Side Rib", new Vector3(x, -s.Y * 0.36f, 0f), new Vector3(0.06f, 0.16f, s.Z * 0.96f), Look.Hazard);
            Look.Box(body, "Warning Light", new Vector3(side * (s.X * 0.5f - 0.3f), s.Y * 0.5f + 0.12f, -s.Z * 0.5f + 0.3f),
                new Vector3(0.3f, 0.22f, 0.3f), Look.WarningLight);
        }
        Look.Box(body, "Roof Vent", new Vector3(0f, s.Y * 0.5f + 0.18f, s.Z * 0.25f), new Vector3(s.X * 0.5f, 0.32f, s.Z * 0.3f), Look.DockDark);
        for (int i = -2; i <= 2; i++)
            Look.Box(body, "Vent Slat", new Vector3(i * s.X * 0.09f, s.Y * 0.5f + 0.36f, s.Z * 0.25f), new Vector3(0.08f, 0.04f, s.Z * 0.28f), Look.RobotJoint);
        var sill = Look.Box(body, "Door Sill", new Vector3(0f, -s.Y * 0.5f + 0.05f, -s.Z * 0.5f - 0.3f), new Vector3(s.X - 0.4f, 0.1f, 0.5f), Look.HazardBlack);
        for (int i = -3; i <= 3; i++)
        {
            var stripe = Look.Box(sill, "Sill Stripe", new Vector3(i * 0.62f, 0.055f, 0f), new Vector3(0.26f, 0.02f, 0.6f), Look.Hazard);
            stripe.LocalEulerAngles = new Vector3(0f, 35f, 0f);
        }
    }

    /// <summary>
    /// The deck's edge, framed: a raised steel lip along its whole width, a row of guide lights, seams between its
    /// plates and pillars holding the roof, so the station runs on past the sides of the picture instead of ending.
    /// </summary>
    private static void DetailDeck(Node edge, float front, float depth)
    {
        Look.Box(edge, "Lip", new Vector3(0f, -1.35f, front + 0.05f), new Vector3(DeckHalfWidth * 2f, 0.3f, 0.3f), Look.DockDark);
        for (float x = -DeckHalfWidth + 2f; x < DeckHalfWidth; x += 4f)
            Look.Box(edge, "Guide Light", new Vector3(x, -1.18f, front + 0.05f), new Vector3(0.5f, 0.08f, 0.2f), Look.GuideLight);
        for (float x = -DeckHalfWidth + 8f; x < DeckHalfWidth; x += 8f)
        {
            Look.Box(edge, "Seam", new Vector3(x, -1.48f, front + depth * 0.5f + 0.6f), new Vector3(0.08f, 0.02f, depth - 1.2f), Look.DockDark);
            if (MathF.Abs(x) > DockPositions[3].X + DockSize.X * 0.5f + 1f)
                Look.Box(edge, "Pillar", new Vector3(x, 0.45f, front + 2.6f), new Vector3(0.7f, 3.5f, 0.7f), Look.DockGrey);
        }
    }
}

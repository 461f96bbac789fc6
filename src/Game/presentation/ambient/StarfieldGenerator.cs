using System.Numerics;
using SunsideDock.Platform;

namespace SunsideDock.Game.Presentation;

/// <summary>
/// Scatters copies of a star template once, at its first frame: random turns, random sizes from 1 to 3, and world
/// positions in a box of ±<see cref="Range"/> around the world origin, leaving the slab of ±<see cref="DeadZone"/>
/// around the plane x = 0 empty. The stars hang under the generator's node, named "Star-0", "Star-1", …
/// </summary>
public sealed class StarfieldGenerator : Component
{
    public Template? StarTemplate;

    /// <summary>Number of stars to make.</summary>
    public int Stars = 40;

    /// <summary>World units: half-extent per axis of the box the stars are placed in.</summary>
    public Vector3 Range = new(30f, 30f, 30f);

    /// <summary>World units: half-width of the empty band around x = 0.</summary>
    public float DeadZone = 10f;

    protected override void OnFirstFrame()
    {
        if (StarTemplate is null) return;
        for (int i = 0; i < Stars; i++)
        {
            var star = StarTemplate.Build();
            star.SetParent(Node, keepWorldTransform: true);

            float a = Rng.Range(0f, 360f);
            float b = Rng.Range(0f, 360f);
            float c = Rng.Range(0f, 360f);
            star.LocalEulerAngles = new Vector3(a, b, c);

            float x = Rng.Range(-Range.X, Range.X);
            float y = Rng.Range(-Range.Y, Range.Y);
            float z = Rng.Range(-Range.Z, Range.Z);
            x = ApplyDeadZone(x, DeadZone);
            star.Position = new Vector3(x, y, z);

            star.Name = "Star-" + i;
            float s = Rng.Range(1f, 3f);
            star.LocalScale = new Vector3(s, s, s);
        }
    }

    /// <summary>Pushes x out of the open band (−deadZone, deadZone); 0 goes to −deadZone, ±deadZone stay.</summary>
    public static float ApplyDeadZone(float x, float deadZone)
    {
        if (x > 0f && x < deadZone) return x + deadZone;
        if (x > -deadZone && x <= 0f) return x - deadZone;
        return x;
    }
}

using System.Numerics;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Templates;

/// <summary>
/// The effect materials and emitters of templates and the level's feedback. Each call makes a fresh one: textures
/// belong to the running game, so none is kept in a static.
/// </summary>
public static class LookEffects
{
    public const string GlowTexture = "Textures/glow";
    public const string RingTexture = "Textures/ring";

    /// <summary>The soft green light on a hold floor under a crate that would be taken in.</summary>
    public static Material HoldGlow() => new()
    {
        Color = new Color(0f, 0f, 0f, 0.9f),
        Emission = new Color(0.35f, 1f, 0.55f),
        MainTexture = Resources.Texture(GlowTexture),
    };

    /// <summary>The ring on the plane under a dragged crate.</summary>
    public static Material DropMarker() => new()
    {
        Color = new Color(0f, 0f, 0f, 0.85f),
        Emission = new Color(0.55f, 0.95f, 1f),
        MainTexture = Resources.Texture(RingTexture),
    };

    /// <summary>The bright edge of the sun's heat on the field.</summary>
    public static Material HeatRing() => new()
    {
        Color = new Color(0f, 0f, 0f, 0.55f),
        Emission = new Color(1f, 0.42f, 0.1f),
        MainTexture = Resources.Texture(RingTexture),
    };

    /// <summary>The haze inside the sun's heat, strongest at the sun.</summary>
    public static Material HeatHaze() => new()
    {
        Color = new Color(0f, 0f, 0f, 0.7f),
        Emission = new Color(0.9f, 0.32f, 0.06f),
        MainTexture = Resources.Texture(GlowTexture),
    };

    /// <summary>Glowing specks left behind a flying ship's engine.</summary>
    public static ParticleEmitter EngineExhaust() => new()
    {
        Capacity = 96,
        MinLife = 0.5f, MaxLife = 0.9f,
        MinSpeed = 0.5f, MaxSpeed = 1.5f,
        Direction = Vector3.UnitX, Spread = 0.6f,
        Drag = 1.5f,
        StartSize = 0.9f, EndSize = 0.15f,
        StartColor = new Color(0.6f, 0.9f, 1f, 0.9f), EndColor = new Color(0.2f, 0.4f, 1f, 0f),
        Texture = Resources.Texture(GlowTexture),
    };
}

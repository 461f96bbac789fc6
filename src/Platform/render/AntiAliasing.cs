namespace SunsideDock.Platform;

/// <summary>How the renderer smooths the edges of the 3D scene.</summary>
public enum AntiAliasing
{
    /// <summary>
    /// The edge-smoothing pass where a GPU draws, hard edges where the picture is drawn on the CPU (there the pass,
    /// like multisampling, halves the frame rate of a busy level).
    /// </summary>
    Auto,

    /// <summary>Hard edges; the cheapest.</summary>
    Off,

    /// <summary>A full-screen edge-smoothing pass over the 3D picture (the widgets are drawn after it, sharp). Can be switched at any time.</summary>
    Fxaa,

    /// <summary>Four samples per pixel from the GPU. Chosen when the window opens; costly where the GPU is emulated in software.</summary>
    Msaa4x,
}

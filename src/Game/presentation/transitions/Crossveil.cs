using SunsideDock.Platform;

namespace SunsideDock.Game.Presentation;

/// <summary>
/// A full-screen cover over its camera's finished picture (3D and widgets): a patterned wipe into a colour or a
/// picture. <see cref="TransitionTime"/> 0 shows the scene, 1 hides it; the pattern texture decides per pixel
/// which parts are covered in between. One fade runs at a time; a request while one runs is dropped with its actions.
/// </summary>
/// <remarks>
/// At its first frame it makes the material from the shader <see cref="ShaderName"/> and hands it to the camera on
/// its node as the post-process pass; from then on every frame step writes the parameters by name. Without the
/// shader it logs <see cref="MissingShaderMessage"/> once and the picture stays as the camera draws it; the fades
/// still run and call their actions. Fades advance in game time.
/// </remarks>
public sealed class Crossveil : Component
{
    public const string ShaderName = "Crossveil/TransitionShader";

    public const string MissingShaderMessage =
        "Crossveil/TransitionShader could not be found.  Crossveils cannot be simulated without this shader.";

    /// <summary>How far the cover has come: 0 shows the scene, 1 covers it. Until the first fade step the picture shows this value's cover.</summary>
    public float TransitionTime;

    /// <summary>The pattern of the current transition type; none when its texture is missing.</summary>
    public Texture? TransitionTexture;

    /// <summary>Colour of the cover (opaque black by default).</summary>
    public Color FadeToColor = new(0f, 0f, 0f, 1f);

    /// <summary>Cover with <see cref="FadeTexture"/> instead of <see cref="FadeToColor"/>.</summary>
    public bool UseTexture;

    public Texture? FadeTexture;

    private Material? _material;
    private bool _isTransitioning;
    private Camera? _camera;

    /// <summary>True while a fade routine runs.</summary>
    public bool IsTransitioning => _isTransitioning;

    /// <summary>The transition material, or null before the first frame or without the shader.</summary>
    public Material? Material => _material;

    protected override void OnFirstFrame()
    {
        var shader = Shader.Find(ShaderName);
        if (shader is null)
        {
            Log.Error(MissingShaderMessage);
            return;
        }
        _material = new Material(shader);
        WriteParameters(_material);
        _camera = GetComponent<Camera>();
        if (_camera is not null && TransitionTime > 0f) _camera.PostProcess = _material;
        ShowCover();
    }

    protected override void OnFrame()
    {
        if (_material is { } material) WriteParameters(material);
    }

    // An uncovered picture looks the same without the pass, and the full-screen pass is the dearest draw of the
    // frame on slow GPUs, so the camera carries it only while some of the cover shows or is about to. Late, so
    // that this frame's fade step has been taken.
    protected override void OnLateFrame()
    {
        if (_camera is null || _material is null) return;
        if (TransitionTime > 0f || _material.GetFloat("_TransitionTime") > 0f)
        {
            _camera.PostProcess = _material;
        }
        else if (ReferenceEquals(_camera.PostProcess, _material))
        {
            _camera.PostProcess = null;
        }
        ShowCover();
    }

    // At its full cover in one opaque colour the shader shows that colour and nothing else, so the camera is told
    // and the renderer draws just the colour: a scene that opens covered shows its first frame at once, and its
    // meshes, textures and shaders are readied by the first frame that shows them. The frame is drawn with the
    // values written in the frame step, hence those, not the fields.
    private void ShowCover()
    {
        if (_camera is null || _material is null) return;
        var colour = _material.GetColor("_FadeColor");
        bool full = ReferenceEquals(_camera.PostProcess, _material) && _material.GetFloat("_TransitionTime") >= 1f &&
                    _material.GetFloat("_UseTexture") < 0.5f && colour.A >= 1f;
        if (full) _camera.Cover = colour;
        else if (_camera.Cover is not null) _camera.Cover = null;
    }

    protected override void OnDestroyed()
    {
        if (_camera is not null && ReferenceEquals(_camera.PostProcess, _material))
        {
            _camera.PostProcess = null;
            _camera.Cover = null;
        }
    }

    private void WriteParameters(Material m)
    {
        m.SetColor("_FadeColor", FadeToColor);
        m.SetTexture("_FadeTexture", FadeTexture);
        m.SetFloat("_UseTexture", UseTexture ? 1f : 0f);
        m.SetFloat("_TransitionTime", TransitionTime);
        m.SetTexture("_TransitionTexture", TransitionTexture);
        // Without a pattern the shader fades the whole picture evenly instead of reading a plain white mask.
        m.SetFloat("_HasTransitionTexture", TransitionTexture is null ? 0f : 1f);
    }

    /// <summary>Covers the picture: <see cref="TransitionTime"/> runs to 1 over <paramref name="duration"/> game seconds after <paramref name="delay"/>.</summary>
    public void FadeOut(float duration, float delay, TransitionType transitionType, Action? doOnComplete, Action? doOnPlay)
    {
        if (_isTransitioning) return;
        SetTexture(transitionType);
        StartRoutine(Fade(duration, delay, cover: true, doOnComplete, doOnPlay));
    }

    /// <summary>Reveals the picture: <see cref="TransitionTime"/> runs to 0 over <paramref name="duration"/> game seconds after <paramref name="delay"/>.</summary>
    public void FadeIn(float duration, float delay, TransitionType transitionType, Action? doOnComplete, Action? doOnPlay)
    {
        if (_isTransitioning) return;
        SetTexture(transitionType);
        StartRoutine(Fade(duration, delay, cover: false, doOnComplete, doOnPlay));
    }

    public void SetFadeAmount(float amount) => TransitionTime = Math.Clamp(amount, 0f, 1f);

    private void SetTexture(TransitionType transitionType)
    {
        TransitionTexture = null;
        if (!TransitionList.TRANSITIONS.TryGetValue(transitionType, out var name)) return;
        var texture = Resources.Texture(TransitionList.Folder + name);
        if (texture.Exists) TransitionTexture = texture;
    }

    private IEnumerator<Wait> Fade(float duration, float delay, bool cover, Action? doOnComplete, Action? doOnPlay)
    {
        bool finished = false;
        _isTransitioning = true;
        try
        {
            float p = cover ? 0f : 1f;   // TransitionTime keeps its value until the first step
            yield return Wait.Seconds(delay);
            doOnPlay?.Invoke();
            while (true)
            {
                if (cover ? p >= 1f : p <= 0f)
                {
                    // Cleared before the action, so the action may start the next fade.
                    finished = true;
                    _isTransitioning = false;
                    doOnComplete?.Invoke();
                    yield break;
                }
                float step = duration > 0f ? GameTime.Delta / duration : float.PositiveInfinity;
                if (cover) p = 1f - p <= step ? 1f : p + step;
                else p = p <= step ? 0f : p - step;
                TransitionTime = p;
                yield return Wait.NextFrame;
            }
        }
        finally
        {
            // A fade cut short (its node deactivated or destroyed) must not leave the flag set for good.
            if (!finished) _isTransitioning = false;
        }
    }
}

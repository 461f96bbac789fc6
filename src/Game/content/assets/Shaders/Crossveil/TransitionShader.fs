#version 330

// Screen transition: covers the finished picture (texture0) with a colour or a picture, patterned by a mask.
// _TransitionTime 0 shows the picture unchanged, 1 hides it completely. In between, a pixel is covered once the
// time has passed its mask value (red channel of _TransitionTexture, dark pixels first), with a soft edge of
// EDGE in mask units. Without a mask (_HasTransitionTexture 0) the whole picture fades evenly.
// fragTexCoord runs from (0, 0) at the top left, the same way as image rows, so masks appear upright.

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 _FadeColor;
uniform sampler2D _FadeTexture;
uniform float _UseTexture;
uniform float _TransitionTime;
uniform sampler2D _TransitionTexture;
uniform float _HasTransitionTexture;

out vec4 finalColor;

const float EDGE = 0.08;

void main()
{
    vec4 scene = texture(texture0, fragTexCoord);
    vec4 cover = _UseTexture > 0.5 ? texture(_FadeTexture, fragTexCoord) : _FadeColor;
    float t = _TransitionTime;

    float amount;
    if (t <= 0.0) {
        amount = 0.0;
    } else if (t >= 1.0) {
        amount = 1.0;
    } else if (_HasTransitionTexture > 0.5) {
        float mask = texture(_TransitionTexture, fragTexCoord).r;
        // Stretch the time so that mask 0 starts just after t = 0 and mask 1 ends exactly at t = 1.
        amount = clamp((t * (1.0 + EDGE) - mask) / EDGE, 0.0, 1.0);
    } else {
        amount = t;
    }

    vec3 rgb = mix(scene.rgb, cover.rgb, amount * cover.a);
    finalColor = vec4(rgb, 1.0);
}

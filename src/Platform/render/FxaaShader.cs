/*
 * Smooths jagged edges in one pass over a picture, using only brightness to find them. The shader
 * compares a pixel with its four diagonal neighbours, returns it unchanged where contrast is low,
 * and otherwise averages samples taken along the edge. Output alpha is 1 on both paths, so the
 * source's alpha is lost.
 */
namespace SunsideDock.Platform;

/// <summary>
/// Fast approximate anti-aliasing over a finished picture: where the brightness changes sharply it blends along the
/// edge's direction, reading five to nine texels per pixel. Used with raylib's default vertex stage.
/// </summary>
internal static class FxaaShader
{
    /// <summary>
    /// Must match the uniform's name in Fragment, which scales its one-texel offsets by it.
    /// </summary>
    public const string TexelSize = "texelSize";

    /// <summary>
    /// With the two upper samples at brightness 1 and the lower two at 0, dir is (-2, 0), reduce
    /// 0.0625 and scale 16, so -32 clamps to -8 texels. The narrow pair then reads 1.33 texels
    /// either side, the wide pair 4. If the wide blend's brightness leaves the neighbourhood's
    /// range, it has crossed other detail and the narrow one is used.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        out vec4 finalColor;
        const float SpanMax = 8.0;
        const float ReduceMul = 1.0 / 8.0;
        const float ReduceMin = 1.0 / 128.0;
        const vec3 Luma = vec3(0.299, 0.587, 0.114);
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 nw = texture(texture0, uv + vec2(-1.0, -1.0) * texelSize).rgb;
            vec3 ne = texture(texture0, uv + vec2(1.0, -1.0) * texelSize).rgb;
            vec3 sw = texture(texture0, uv + vec2(-1.0, 1.0) * texelSize).rgb;
            vec3 se = texture(texture0, uv + vec2(1.0, 1.0) * texelSize).rgb;
            vec3 m = texture(texture0, uv).rgb;
            float lNW = dot(nw, Luma), lNE = dot(ne, Luma), lSW = dot(sw, Luma), lSE = dot(se, Luma), lM = dot(m, Luma);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            if (lMax - lMin < max(0.0312, lMax * 0.125))
            {
                finalColor = vec4(m, 1.0);   // no edge here: most of the picture stops at five reads
                return;
            }
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * (0.25 * ReduceMul), ReduceMin);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-SpanMax), vec2(SpanMax)) * texelSize;
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lB = dot(b, Luma);
            finalColor = vec4((lB < lMin || lB > lMax) ? a : b, 1.0);
        }
        """;
}

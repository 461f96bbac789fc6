namespace SunsideDock.Platform;

/// <summary>
/// The built-in surface shader: one directional light, ambient light and emission, with the material colour,
/// its texture and vertex colours multiplied together. Normals come from the mesh (flat per triangle unless the
/// mesh asks to be smooth), so the faceted look needs nothing here.
/// </summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The same surface for many copies of one mesh in one draw: each copy's model matrix comes in as the
    /// <see cref="InstanceTransform"/> attribute, and <c>mvp</c> is the camera's view and projection alone.
    /// </summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        in vec4 instanceColor;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            fragColor = vertexColor * instanceColor;
            gl_Position = mvp * world;
        }
        """;

    public const string InstanceTransform = "instanceTransform";

    /// <summary>Each copy's colour in the instanced vertex stage, multiplied into the vertex colour (the surface's colour uniform is white then).</summary>
    public const string InstanceColor = "instanceColor";

    public const string Fragment = "#version 330\n#define TEXTURED\n" + Surface;

    /// <summary>
    /// <see cref="Fragment"/> for a surface with no texture: the texture would be plain white, whose texel is exactly
    /// one, so leaving the fetch out gives the same colour; a software rasteriser spends much of a fragment's time
    /// on the fetch.
    /// </summary>
    public const string PlainFragment = "#version 330\n" + Surface;

    // The lighting both surfaces share; TEXTURED brings in the texture.
    private const string Surface = """
        in vec3 fragPosition;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;     // the way the light travels, normalised
        uniform vec3 lightColor;   // colour times intensity
        uniform vec3 ambient;
        uniform vec3 emission;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #else
            vec4 base = colDiffuse * fragColor;
        #endif
            float diffuse = max(dot(normalize(fragNormal), -lightDir), 0.0);
            finalColor = vec4(base.rgb * (ambient + lightColor * diffuse) + emission, base.a);
        }
        """;

    // Uniform names shared with custom surface shaders, which get them when they declare them.
    public const string LightDirection = "lightDir";
    public const string LightColor = "lightColor";
    public const string Ambient = "ambient";
    public const string Emission = "emission";
    public const string ViewPosition = "viewPos";
}

namespace HazardSprint.Desktop.Rendering;

/// <summary>The GLSL 330 shaders of the low-poly look. raylib binds vertexPosition, vertexNormal, mvp, matModel, matView, matProjection and colDiffuse.</summary>
internal static class ShaderSources
{
    /// <summary>Most blob shadows one camera draws.</summary>
    public const int MaxBlobShadows = 8;

    /// <summary>Instanced meshes: each instance's world matrix comes in as a vertex attribute.</summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            // For rotation times scale, the inverse transpose is the matrix itself with each axis divided by its squared
            // length: normals stay square to stretched faces without a per-vertex matrix inverse.
            mat3 m = mat3(instanceTransform);
            vec3 scale2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / max(scale2, vec3(1e-8)));
            gl_Position = mvp * world;
        }
        """;

    /// <summary>Sun (Lambert), a sky/ground hemisphere ambient, a soft rim and distance fog.</summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 toLight = -normalize(lightDir);
            float diffuse = max(dot(n, toLight), 0.0);
            vec3 hemi = ambientColor * mix(0.55, 1.0, n.y * 0.5 + 0.5);
            vec3 eye = viewPos - fragPosition;
            float distance = length(eye);
            vec3 toEye = eye / max(distance, 1e-4);
            float facing = 1.0 - max(dot(n, toEye), 0.0);
            float rim = facing * facing * facing;
            vec3 base = colDiffuse.rgb;
            vec3 lit = base * (hemi + lightColor * diffuse * 0.7);
            lit += rim * 0.15 * (lightColor + ambientColor);
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog * fog), colDiffuse.a);
        }
        """;

    /// <summary>Blob shadow discs: a unit plane whose corners are at +-0.5 in x and z.</summary>
    public const string ShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec2 local;
        void main()
        {
            local = vertexPosition.xz * 2.0;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Blob shadow discs: dark in the middle, soft towards the rim, faded by the disc's alpha.</summary>
    public const string ShadowFragment = """
        #version 330
        in vec2 local;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float t = 1.0 - smoothstep(0.35, 1.0, length(local));
            finalColor = vec4(colDiffuse.rgb, colDiffuse.a * t);
        }
        """;

    /// <summary>Water: a grid whose corners ride slow waves in world space.</summary>
    public const string WaterVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform float time;
        out vec3 fragPosition;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            world.y += (sin(world.x * 0.7 + time * 1.3) + sin(world.z * 0.9 - time * 1.1)) * 0.03;
            fragPosition = world.xyz;
            gl_Position = matProjection * matView * world;
        }
        """;

    /// <summary>Water: shallow to deep colour by viewing angle and moving bands, a sun glint, fog.</summary>
    public const string WaterFragment = """
        #version 330
        in vec3 fragPosition;
        uniform vec4 shallowColor;
        uniform vec4 deepColor;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float time;
        out vec4 finalColor;
        void main()
        {
            vec3 eye = viewPos - fragPosition;
            float distance = length(eye);
            vec3 toEye = eye / max(distance, 1e-4);
            float facing = clamp(toEye.y, 0.0, 1.0);
            float bands = sin(fragPosition.x * 1.3 + time * 0.8 + sin(fragPosition.z * 1.1 + time * 0.6) * 1.6) * 0.5 + 0.5;
            vec3 col = mix(shallowColor.rgb, deepColor.rgb, clamp(facing * 0.75 + bands * 0.2, 0.0, 1.0));
            vec3 n = normalize(vec3(sin(fragPosition.x * 2.1 + time * 1.7) * 0.1, 1.0, cos(fragPosition.z * 2.3 - time * 1.5) * 0.1));
            vec3 h = normalize(-normalize(lightDir) + toEye);
            col += lightColor * pow(max(dot(n, h), 0.0), 90.0) * 0.7;
            col += vec3(0.08) * smoothstep(0.92, 1.0, bands);
            float fog = clamp((length(viewPos - fragPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(col, fogColor, fog * fog), mix(shallowColor.a, deepColor.a, facing));
        }
        """;
}

namespace HazardSprint.Desktop.Rendering;

/// <summary>The GLSL 330 shaders of the low-poly look. raylib binds vertexPosition, vertexNormal, mvp, matModel, matView, matProjection and colDiffuse.</summary>
internal static class ShaderSources
{
    /// <summary>Most blob shadows one camera draws.</summary>
    public const int MaxBlobShadows = 8;

    /// <summary>
    /// Instanced meshes: each instance's world matrix comes in as a vertex attribute. The sun (Lambert) and the
    /// sky/ground hemisphere ambient are lit per vertex: low-poly faces are flat, so this is exact on them and
    /// close on the round shapes, and it keeps the per-pixel work (every pixel of the ground) small.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 sunDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 fragLight;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            // For rotation times scale, the inverse transpose is the matrix itself with each axis divided by its squared
            // length: normals stay square to stretched faces without a per-vertex matrix inverse.
            mat3 m = mat3(instanceTransform);
            vec3 scale2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vec3 n = normalize(m * (vertexNormal / max(scale2, vec3(1e-8))));
            fragNormal = n;
            float diffuse = max(dot(n, sunDir), 0.0);
            fragLight = ambientColor * mix(0.55, 1.0, n.y * 0.5 + 0.5) + lightColor * (diffuse * 0.7);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>The lit colour with a soft rim towards the silhouette and distance fog into the camera's background.</summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec3 fragLight;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 rimColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec3 eye = viewPos - fragPosition;
            float eye2 = max(dot(eye, eye), 1e-8);
            float inverse = inversesqrt(eye2);
            float facing = 1.0 - max(dot(fragNormal, eye) * inverse, 0.0);
            vec3 lit = colDiffuse.rgb * fragLight + rimColor * (facing * facing * facing);
            // fogRange: x = 1 / (end - start), y = -start / (end - start), so fog = distance * x + y.
            float fog = clamp(eye2 * inverse * fogRange.x + fogRange.y, 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog * fog), colDiffuse.a);
        }
        """;

    /// <summary>
    /// Blob shadow discs, instanced: a unit plane whose corners are at +-0.5 in x and z. The plane is flat, so the
    /// instance's y scale carries the disc's strength instead of a per-disc colour (one draw call for all discs).
    /// </summary>
    public const string ShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 local;
        out float strength;
        void main()
        {
            local = vertexPosition.xz * 2.0;
            strength = instanceTransform[1][1];
            gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>Blob shadow discs: dark in the middle, soft towards the rim, faded by the disc's strength.</summary>
    public const string ShadowFragment = """
        #version 330
        in vec2 local;
        in float strength;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float t = 1.0 - smoothstep(0.35, 1.0, length(local));
            finalColor = vec4(colDiffuse.rgb, colDiffuse.a * t * strength);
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
        uniform vec3 sunDir;
        uniform vec3 lightColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float time;
        out vec4 finalColor;
        void main()
        {
            // The water covers much of the picture: everything that can be worked out once is (the sun's direction,
            // the fog's scale as in the lit shader), and the glint's power is a few multiplications.
            vec3 eye = viewPos - fragPosition;
            float eye2 = max(dot(eye, eye), 1e-8);
            float inverse = inversesqrt(eye2);
            vec3 toEye = eye * inverse;
            float facing = clamp(toEye.y, 0.0, 1.0);
            float bands = sin(fragPosition.x * 1.3 + time * 0.8 + sin(fragPosition.z * 1.1 + time * 0.6) * 1.6) * 0.5 + 0.5;
            vec3 col = mix(shallowColor.rgb, deepColor.rgb, clamp(facing * 0.75 + bands * 0.2, 0.0, 1.0));
            vec3 n = normalize(vec3(sin(fragPosition.x * 2.1 + time * 1.7) * 0.1, 1.0, cos(fragPosition.z * 2.3 - time * 1.5) * 0.1));
            float s = max(dot(n, normalize(sunDir + toEye)), 0.0);
            float s2 = s * s, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8, s64 = s16 * s16 * s16 * s16;
            col += lightColor * (s64 * s16 * s8 * s2 * 0.7);
            col += vec3(0.08) * smoothstep(0.92, 1.0, bands);
            float fog = clamp(eye2 * inverse * fogRange.x + fogRange.y, 0.0, 1.0);
            finalColor = vec4(mix(col, fogColor, fog * fog), mix(shallowColor.a, deepColor.a, facing));
        }
        """;
}

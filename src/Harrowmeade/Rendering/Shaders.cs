namespace Harrowmeade.Rendering;

/// <summary>The GLSL of the desktop renderer: an instanced mesh shader, lit or unlit, and the sphere impostors.</summary>
public static class Shaders
{
    // Many copies of one mesh in one call: each instance brings its model matrix (as four rows) and colour.
    // Normals go through the cofactor of the model's 3 x 3 part, which is the inverse transpose up to scale,
    // so stretched boxes keep their faces lit right; its sign follows the determinant for mirrored copies.
    // The light is worked out per vertex: the meshes' faces are flat or finely sided, so it is the same as
    // per pixel to the eye, and the software renderer then shades each pixel with a bare colour.
    // Ambient from a sky/ground blend plus one sun; enough for box edges and cylinder sides to read as 3D.
    public const string MeshVertexLit = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec3 vertexNormal;
        layout(location = 2) in vec4 modelRow0;
        layout(location = 3) in vec4 modelRow1;
        layout(location = 4) in vec4 modelRow2;
        layout(location = 5) in vec4 modelRow3;
        layout(location = 6) in vec4 instanceColor;
        uniform mat4 viewProj;
        uniform vec3 lightDir;
        out vec4 fragColor;
        void main()
        {
            mat4 model = mat4(modelRow0, modelRow1, modelRow2, modelRow3);
            vec3 a = modelRow0.xyz, b = modelRow1.xyz, c = modelRow2.xyz;
            mat3 cof = mat3(cross(b, c), cross(c, a), cross(a, b));
            float det = dot(a, cross(b, c));
            vec3 n = cof * vertexNormal * sign(det);
            n = length(n) > 0.0 ? normalize(n) : vec3(0.0, 1.0, 0.0);
            float sun = max(dot(n, -lightDir), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            fragColor = vec4(instanceColor.rgb * (0.30 + 0.15 * sky + 0.55 * sun), instanceColor.a);
            gl_Position = viewProj * model * vec4(vertexPosition, 1.0);
        }
        """;

    public const string MeshVertexUnlit = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec4 modelRow0;
        layout(location = 3) in vec4 modelRow1;
        layout(location = 4) in vec4 modelRow2;
        layout(location = 5) in vec4 modelRow3;
        layout(location = 6) in vec4 instanceColor;
        uniform mat4 viewProj;
        out vec4 fragColor;
        void main()
        {
            mat4 model = mat4(modelRow0, modelRow1, modelRow2, modelRow3);
            fragColor = instanceColor;
            gl_Position = viewProj * model * vec4(vertexPosition, 1.0);
        }
        """;

    public const string MeshFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    // The minimap's still picture laid into its target texel for texel, colour and depth, so what moves is still
    // hidden behind what stands. Texels at the far plane (the cleared background) fail the depth test and leave
    // the target's own clear, which is the same colour.
    public const string FieldCopyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FieldCopyFragment = """
        #version 330
        uniform sampler2D fieldColor;
        uniform sampler2D fieldDepth;
        out vec4 finalColor;
        void main()
        {
            ivec2 texel = ivec2(gl_FragCoord.xy);
            finalColor = texelFetch(fieldColor, texel, 0);
            gl_FragDepth = texelFetch(fieldDepth, texel, 0).r;
        }
        """;

    // World sprites: textured, tinted quads already placed in the world, the same sum raylib's own shader makes.
    public const string SpriteVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec4 vertexColor;
        uniform mat4 viewProj;
        out vec2 uv;
        out vec4 tint;
        void main()
        {
            uv = vertexTexCoord;
            tint = vertexColor;
            gl_Position = viewProj * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SpriteFragment = """
        #version 330
        in vec2 uv;
        in vec4 tint;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, uv) * tint; }
        """;

    // One camera-facing quad per instance, moved to the front of its sphere so the ground under a ball
    // does not cut it, and widened to the sphere's silhouette under perspective.
    public const string SphereVertex = """
        #version 330
        layout(location = 0) in vec2 corner;
        layout(location = 1) in vec4 sphere;
        uniform mat4 view;
        uniform mat4 proj;
        uniform int ortho;
        out vec2 uv;
        void main()
        {
            vec4 c = view * vec4(sphere.xyz, 1.0);
            float r = sphere.w;
            float extent = r;
            if (ortho == 0)
            {
                float d = length(c.xyz);
                float front = max(c.z - r, 0.05);
                extent = r * front / sqrt(max(d * d - r * r, 1e-4));
                c.xyz *= front / max(c.z, 1e-4);
            }
            else
            {
                c.z -= r;
            }
            uv = corner;
            gl_Position = proj * vec4(c.xy + corner * extent, c.z, 1.0);
        }
        """;

    public const string SphereFragment = """
        #version 330
        in vec2 uv;
        uniform vec4 color;
        uniform vec3 lightDirView;
        uniform vec3 halfView;   // half-way between the light and the eye, the same for every pixel
        uniform int lit;
        out vec4 finalColor;
        void main()
        {
            float r2 = dot(uv, uv);
            if (r2 > 1.0) discard;
            if (lit == 0) { finalColor = color; return; }
            vec3 n = vec3(uv.x, uv.y, -sqrt(1.0 - r2));
            float sun = max(dot(n, -lightDirView), 0.0);
            // The highlight's 24th power by squaring: the software renderer makes pow of a log and an exp.
            float nh = max(dot(n, halfView), 0.0);
            float nh2 = nh * nh, nh4 = nh2 * nh2, nh8 = nh4 * nh4;
            float shine = nh8 * nh8 * nh8 * 0.35;
            float rim = smoothstep(0.75, 1.0, r2) * 0.25;
            vec3 c = color.rgb * (0.38 + 0.7 * sun) * (1.0 - rim) + vec3(shine);
            finalColor = vec4(c, color.a);
        }
        """;
}

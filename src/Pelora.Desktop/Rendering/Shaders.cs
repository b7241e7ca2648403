namespace Pelora.Desktop.Rendering;

/// <summary>
/// The city's shaders: one program for lit and unlit surfaces, one for the sea, one for shadows, one for labels.
/// A software renderer runs both sides of a branch, so the sea's waves and foam have a program of their own.
/// </summary>
internal static class Shaders
{
    // Instances carry their model matrix in rows (System.Numerics order), a tint, and (grayscale, shading, merged).
    private const string Inputs = """
        #version 330 core
        layout(location = 0) in vec3 aPos;
        layout(location = 1) in vec3 aNormal;
        layout(location = 2) in vec4 aColor;
        layout(location = 3) in vec4 iRow0;
        layout(location = 4) in vec4 iRow1;
        layout(location = 5) in vec4 iRow2;
        layout(location = 6) in vec4 iRow3;
        layout(location = 7) in vec4 iTint;
        layout(location = 8) in vec4 iExtra;
        uniform mat4 uViewProj;
        uniform mat4 uLightViewProj;
        uniform vec3 uToSun;
        out vec3 vLight;

        vec4 tinted()
        {
            vec4 c = aColor * iTint;
            float lum = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            return vec4(mix(c.rgb, vec3(lum), clamp(iExtra.x, 0.0, 1.0)), c.a);
        }

        // Where a point lies in the sun's map. The sun's view is orthographic, so the coordinates interpolate as
        // they are.
        vec3 inSunMap(vec4 world)
        {
            return (uLightViewProj * world).xyz * 0.5 + 0.5;
        }

        // The depth bias of a surface, the more the more steeply the sun strikes it.
        float sunBias(float ndl)
        {
            return 0.0004 + 0.0012 * (1.0 - ndl);
        }

        """;

    // Four bilinear comparisons: a soft edge of about two texels.
    private const string SunVisibility = """
        uniform sampler2DShadow uShadowMap;
        uniform vec2 uShadowTexel;
        uniform int uShadows;
        uniform float uShadowStrength;
        in vec3 vLight;

        float sunVisibility(vec3 p)
        {
            if (uShadows == 0 || p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            return 0.25 * (texture(uShadowMap, vec3(p.xy + vec2(-0.75, -0.75) * uShadowTexel, p.z))
                         + texture(uShadowMap, vec3(p.xy + vec2( 0.75, -0.75) * uShadowTexel, p.z))
                         + texture(uShadowMap, vec3(p.xy + vec2(-0.75,  0.75) * uShadowTexel, p.z))
                         + texture(uShadowMap, vec3(p.xy + vec2( 0.75,  0.75) * uShadowTexel, p.z)));
        }

        """;

    // Faces are flat, so the light of a face is worked out at a corner, already times the surface's colour:
    // what the shade gives and what the sun adds, and the bias of its shadow. The values of a triangle's last
    // corner hold across it, so that faces may share corners. The fragment only shadows the sun's part.
    public const string LitVertex = Inputs + """
        uniform vec3 uSunColor;
        uniform vec3 uSky;
        uniform vec3 uGround;
        flat out vec3 vShade;
        flat out vec3 vSun;
        flat out float vBias;

        void main()
        {
            mat4 model = mat4(iRow0, iRow1, iRow2, iRow3);
            vec4 world = model * vec4(aPos, 1.0);
            gl_Position = uViewProj * world;
            vec3 c = tinted().rgb;
            // Merged scenery (extra.z = 1) is already in world space. Otherwise the inverse transpose of a
            // rotation and scale: each axis divided by its squared length, far cheaper than inverse().
            vec3 n = aNormal;
            if (iExtra.z < 0.5)
            {
                mat3 m = mat3(model);
                n = normalize(m[0] * (aNormal.x / dot(m[0], m[0])) + m[1] * (aNormal.y / dot(m[1], m[1])) + m[2] * (aNormal.z / dot(m[2], m[2])));
            }
            float ndl = max(dot(n, uToSun), 0.0);
            vLight = inSunMap(world);
            vBias = sunBias(ndl);
            // Unlit (shading 1) keeps its full colour whatever the light.
            bool unlit = iExtra.y > 0.5;
            // Soft toy-town light: a bright sky fills the shade, the sun warms what it reaches.
            vShade = unlit ? c : c * mix(uGround, uSky, n.y * 0.5 + 0.5) * 0.95;
            vSun = unlit ? vec3(0.0) : c * uSunColor * ndl * 0.5;
        }
        """;

    public const string LitFragment = """
        #version 330 core
        flat in vec3 vShade;
        flat in vec3 vSun;
        flat in float vBias;
        out vec4 fragColor;

        """ + SunVisibility + """
        void main()
        {
            fragColor = vec4(vShade + vSun * (1.0 - uShadowStrength * (1.0 - sunVisibility(vLight - vec3(0.0, 0.0, vBias)))), 1.0);
        }
        """;

    // The sea faces up. Its vertex colour's alpha is the closeness of the shore, 0 on the open sea and 1 at the
    // shoreline: waves calm towards the shore, and a moving band of foam whitens the water where alpha runs
    // towards 1.
    public const string WaterVertex = Inputs + """
        uniform float uTime;
        out vec4 vColor;
        out vec2 vWorld;

        float wave(vec2 p)
        {
            return 0.12 * sin(p.x * 0.21 + uTime * 1.1) * cos(p.y * 0.17 + uTime * 0.8)
                 + 0.06 * sin((p.x + p.y) * 0.43 - uTime * 1.7);
        }

        void main()
        {
            vec4 world = mat4(iRow0, iRow1, iRow2, iRow3) * vec4(aPos, 1.0);
            world.y += wave(world.xz) * (1.0 - aColor.a);
            gl_Position = uViewProj * world;
            vColor = tinted();
            vWorld = world.xz;
            vLight = inSunMap(world) - vec3(0.0, 0.0, sunBias(max(uToSun.y, 0.0)));
        }
        """;

    public const string WaterFragment = """
        #version 330 core
        in vec4 vColor;
        in vec2 vWorld;
        uniform vec3 uToSun;
        uniform vec3 uSunColor;
        uniform vec3 uSky;
        uniform vec3 uToEye;
        uniform float uTime;
        out vec4 fragColor;

        """ + SunVisibility + """
        void main()
        {
            float vis = uToSun.y > 0.0 ? sunVisibility(vLight) : 1.0;
            float direct = 1.0 - uShadowStrength * (1.0 - vis);
            vec2 p = vWorld;
            float a = sin(p.x * 0.9 + p.y * 0.35 + uTime * 1.9);
            float b = sin(p.y * 1.1 - p.x * 0.25 - uTime * 1.4);
            vec3 n = normalize(vec3(a * 0.08, 1.0, b * 0.08));
            float ndl = max(dot(n, uToSun), 0.0);
            // Facing up, the sea's shade is the sky's alone.
            vec3 color = vColor.rgb * (uSky * 0.95 + uSunColor * ndl * 0.5 * direct);
            vec3 h = normalize(uToSun + uToEye);
            float spec = pow(max(dot(n, h), 0.0), 60.0) * vis;
            float shore = clamp(vColor.a, 0.0, 1.0);
            // A band that washes in and out, broken by a slow ripple along the shore.
            float swell = 0.06 * sin(uTime * 0.9 + p.x * 0.05 + p.y * 0.04);
            float ripple = 0.5 + 0.5 * sin(shore * 30.0 - uTime * 1.8 + sin(p.x * 0.35 + p.y * 0.2) * 2.0);
            float foam = smoothstep(0.8, 0.93, shore + swell) + smoothstep(0.62, 0.8, shore + swell) * step(0.82, ripple) * 0.6;
            foam = clamp(foam, 0.0, 1.0);
            color = mix(color + uSunColor * spec * 0.35, vec3(0.96, 0.98, 1.0) * (uSky * 0.5 + 0.55), foam);
            fragColor = vec4(color, 1.0);
        }
        """;

    public const string ShadowVertex = """
        #version 330 core
        layout(location = 0) in vec3 aPos;
        layout(location = 3) in vec4 iRow0;
        layout(location = 4) in vec4 iRow1;
        layout(location = 5) in vec4 iRow2;
        layout(location = 6) in vec4 iRow3;
        uniform mat4 uLightViewProj;
        void main()
        {
            gl_Position = uLightViewProj * (mat4(iRow0, iRow1, iRow2, iRow3) * vec4(aPos, 1.0));
        }
        """;

    public const string ShadowFragment = """
        #version 330 core
        void main() { }
        """;

    public const string TextVertex = """
        #version 330 core
        layout(location = 0) in vec3 aPos;
        layout(location = 1) in vec2 aUv;
        uniform mat4 uMvp;
        out vec2 vUv;
        void main()
        {
            vUv = aUv;
            gl_Position = uMvp * vec4(aPos, 1.0);
        }
        """;

    public const string TextFragment = """
        #version 330 core
        in vec2 vUv;
        uniform sampler2D uTexture;
        out vec4 fragColor;
        void main()
        {
            vec4 c = texture(uTexture, vUv);
            if (c.a < 0.01) discard;
            fragColor = c;
        }
        """;
}

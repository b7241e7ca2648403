namespace Pelora.Desktop.Rendering;

/// <summary>The city's shaders: one program for every lit, unlit and water surface, one for shadows, one for labels.</summary>
internal static class Shaders
{
    // Instances carry their model matrix in rows (System.Numerics order), a tint, and (grayscale, shading, merged).
    // Faces are flat, so the light of a face is worked out once per vertex; the fragment adds only the shadow.
    public const string SceneVertex = """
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
        uniform float uTime;
        uniform vec3 uToSun;
        uniform vec3 uSunColor;
        uniform vec3 uSky;
        uniform vec3 uGround;
        out vec3 vAmbient;
        out vec3 vSun;
        out float vNdl;
        out vec4 vColor;
        out vec3 vWorld;
        out vec4 vLight;
        flat out int vShading;

        float wave(vec2 p)
        {
            return 0.12 * sin(p.x * 0.21 + uTime * 1.1) * cos(p.y * 0.17 + uTime * 0.8)
                 + 0.06 * sin((p.x + p.y) * 0.43 - uTime * 1.7);
        }

        void main()
        {
            mat4 model = mat4(iRow0, iRow1, iRow2, iRow3);
            vec4 world = model * vec4(aPos, 1.0);
            vShading = int(iExtra.y + 0.5);
            if (vShading == 2) world.y += wave(world.xz) * (1.0 - aColor.a);
            vWorld = world.xyz;
            vLight = uLightViewProj * world;
            gl_Position = uViewProj * world;

            vec4 c = aColor * iTint;
            float lum = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            c.rgb = mix(c.rgb, vec3(lum), clamp(iExtra.x, 0.0, 1.0));
            vColor = c;
            // Merged scenery (extra.z = 1) is already in world space. Otherwise the inverse transpose of a
            // rotation and scale: each axis divided by its squared length, far cheaper than inverse().
            vec3 n = aNormal;
            if (iExtra.z < 0.5)
            {
                mat3 m = mat3(model);
                n = normalize(m[0] * (aNormal.x / dot(m[0], m[0])) + m[1] * (aNormal.y / dot(m[1], m[1])) + m[2] * (aNormal.z / dot(m[2], m[2])));
            }
            if (vShading == 2) n = vec3(0.0, 1.0, 0.0);
            vNdl = max(dot(n, uToSun), 0.0);
            // Soft toy-town light: a bright sky fills the shade, the sun warms what it reaches.
            vec3 ambient = mix(uGround, uSky, n.y * 0.5 + 0.5);
            vAmbient = ambient;
            vSun = uSunColor * vNdl * 0.5;
        }
        """;

    // Water: the vertex colour's alpha is the closeness of the shore, 0 on the open sea and 1 at the
    // shoreline. Waves calm towards the shore, and a moving band of foam whitens the water where alpha runs
    // towards 1.
    public const string SceneFragment = """
        #version 330 core
        in vec3 vAmbient;
        in vec3 vSun;
        in float vNdl;
        in vec4 vColor;
        in vec3 vWorld;
        in vec4 vLight;
        flat in int vShading;
        uniform vec3 uToSun;
        uniform vec3 uSunColor;
        uniform float uShadowStrength;
        uniform int uShadows;
        uniform sampler2DShadow uShadowMap;
        uniform vec2 uShadowTexel;
        uniform vec3 uToEye;
        uniform float uTime;
        out vec4 fragColor;

        float sunVisibility(float ndl)
        {
            if (uShadows == 0 || ndl <= 0.0) return 1.0;
            vec3 p = vLight.xyz / vLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float z = p.z - (0.0004 + 0.0012 * (1.0 - ndl));
            // Four bilinear comparisons: a soft edge of about two texels.
            float s = texture(uShadowMap, vec3(p.xy + vec2(-0.75, -0.75) * uShadowTexel, z))
                    + texture(uShadowMap, vec3(p.xy + vec2( 0.75, -0.75) * uShadowTexel, z))
                    + texture(uShadowMap, vec3(p.xy + vec2(-0.75,  0.75) * uShadowTexel, z))
                    + texture(uShadowMap, vec3(p.xy + vec2( 0.75,  0.75) * uShadowTexel, z));
            return s * 0.25;
        }

        void main()
        {
            vec3 base = vColor.rgb;
            if (vShading == 1) { fragColor = vec4(base, 1.0); return; }
            float vis = sunVisibility(vNdl);
            float direct = 1.0 - uShadowStrength * (1.0 - vis);

            if (vShading != 2)
            {
                fragColor = vec4(base * (vAmbient * 0.95 + vSun * direct), 1.0);
                return;
            }

            vec2 p = vWorld.xz;
            float a = sin(p.x * 0.9 + p.y * 0.35 + uTime * 1.9);
            float b = sin(p.y * 1.1 - p.x * 0.25 - uTime * 1.4);
            vec3 n = normalize(vec3(a * 0.08, 1.0, b * 0.08));
            float ndl = max(dot(n, uToSun), 0.0);
            vec3 color = base * (vAmbient * 0.95 + uSunColor * ndl * 0.5 * direct);
            vec3 h = normalize(uToSun + uToEye);
            float spec = pow(max(dot(n, h), 0.0), 60.0) * vis;
            float shore = clamp(vColor.a, 0.0, 1.0);
            // A band that washes in and out, broken by a slow ripple along the shore.
            float swell = 0.06 * sin(uTime * 0.9 + vWorld.x * 0.05 + vWorld.z * 0.04);
            float ripple = 0.5 + 0.5 * sin(shore * 30.0 - uTime * 1.8 + sin(vWorld.x * 0.35 + vWorld.z * 0.2) * 2.0);
            float foam = smoothstep(0.8, 0.93, shore + swell) + smoothstep(0.62, 0.8, shore + swell) * step(0.82, ripple) * 0.6;
            foam = clamp(foam, 0.0, 1.0);
            color = mix(color + uSunColor * spec * 0.35, vec3(0.96, 0.98, 1.0) * (vAmbient * 0.5 + 0.55), foam);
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

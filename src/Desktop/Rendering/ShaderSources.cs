/*
 * Supplies the GLSL text for meshes, site rings, water, sky and sprites as constants, joined at
 * compile time from shared snippets. Each program pairs a vertex text with a fragment text whose
 * inputs carry the same names: the lit, unlit and site fragments read what LitVertex writes, while
 * water, sky and sprites have vertex texts of their own. Mesh and water vertices go from local to
 * world space through the instance matrix, then to the screen through uViewProj. Their fragments
 * mix colours in linear light, apply fog by distance from uCameraPos, and encode to sRGB last.
 * Sprites skip that round trip and blend in sRGB throughout.
 */
namespace Brinewatch.Desktop;

/// <summary>
/// The GLSL 330 programs. Uniforms named u + Capital are set by the renderer each pass; every other
/// <c>uniform vec4</c> or <c>uniform float</c> is a material property of that name (a colour or a number), with
/// the default written after it used when the material lacks the property. Colours arrive as sRGB and are
/// lit in linear space.
/// <para>Water materials: "_MainColor" open sea, "_DeepColor", "_ShallowColor" (the turquoise ring round
/// islands), "_FoamColor", "_WaveHeight", "_WaveLength", "_WaveSpeed", "_ShoreWidth" (width of the shallow
/// ring), "_FoamWidth" (of the surf line), and up to 16 island shores: "_Shore0X", "_Shore0Z", "_Shore0Radius"
/// ... "_Shore15Radius" (a shore without a positive radius is unused), the beach slope "_Shore0Slope", and the
/// waterline's distance from the centre at 32 headings "_Shore0Coast0" ... "_Shore0Coast31" (round without them).</para>
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// GLSL wants the version directive ahead of all other code, so each complete program begins
    /// with this and the shared snippets leave it out. The line break matters: a directive runs to
    /// the end of its line and would otherwise swallow the text joined on after it.
    /// </summary>
    private const string Header = "#version 330\n";

    /// <summary>
    /// Goes straight after Header in the programs that need camera, sun, fog or sky values. The two
    /// conversions use a plain 2.2 power, and clamp at zero first because pow of a negative number
    /// is undefined in GLSL. In fogAmount the 0.001 floor avoids a division by zero when fog starts
    /// and ends at the same distance. With a range of 100 to 300, a distance of 150 gives t = 0.25
    /// and a fog of about 0.16, and 200 gives exactly 0.5. SpriteFragment repeats this curve by
    /// hand, so a change here must be made there too.
    /// </summary>
    private const string Common = """
        uniform vec3 uCameraPos;
        uniform vec3 uSunDir;      // the way the light travels
        uniform vec3 uSunColor;    // linear, times intensity
        uniform vec3 uAmbient;     // linear
        uniform vec3 uFogColor;    // linear
        uniform vec2 uFogRange;    // start, end
        uniform vec3 uSkyTop;      // linear
        uniform vec3 uSkyHorizon;  // linear

        vec3 toLinear(vec3 c) { return pow(max(c, vec3(0.0)), vec3(2.2)); }
        vec3 toSrgb(vec3 c) { return pow(max(c, vec3(0.0)), vec3(1.0 / 2.2)); }

        float fogAmount(float d)
        {
            float t = clamp((d - uFogRange.x) / max(uFogRange.y - uFogRange.x, 0.001), 0.0, 1.0);
            // Eases in so the fog's start leaves no visible line.
            return t * t * (3.0 - 2.0 * t);
        }

        """;

    /// <summary>
    /// Call worldPosition first, since it fills in the matrix that worldNormal takes. A row-vector
    /// translation sits in the fourth row, and mat4 takes its arguments as columns, so aModel3 =
    /// (5, 0, 0, 1) moves a point by +5 in x without a transpose. The cofactor matters under uneven
    /// scale: stretching x by 2 turns the normal (1, 1, 0) into (1, 2, 0), still square to the face
    /// direction (1, -1, 0), which becomes (2, -1, 0). The result is not unit length, so lighting
    /// code has to normalise it.
    /// </summary>
    private const string MeshVertex = """
        layout(location = 0) in vec3 aPosition;
        layout(location = 1) in vec3 aNormal;
        layout(location = 2) in vec4 aColor;
        // The object's local-to-world matrix, one row per attribute (the engine's matrices are for row vectors).
        layout(location = 3) in vec4 aModel0;
        layout(location = 4) in vec4 aModel1;
        layout(location = 5) in vec4 aModel2;
        layout(location = 6) in vec4 aModel3;

        uniform mat4 uViewProj;

        out vec3 vWorld;
        out vec3 vNormal;
        out vec4 vColor;

        vec4 worldPosition(out mat4 model)
        {
            // Rows of a row-vector matrix are the columns of the same transform for column vectors.
            model = mat4(aModel0, aModel1, aModel2, aModel3);
            return model * vec4(aPosition, 1.0);
        }

        vec3 worldNormal(mat4 model)
        {
            // The cofactor matrix keeps normals square to their faces under any scale; mirrored objects flip it.
            mat3 m = mat3(model);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            return cofactor * aNormal * sign(dot(m[0], cross(m[1], m[2])));
        }

        """;

    /// <summary>
    /// The three outputs are the contract with LitFragment, UnlitFragment and SiteFragment, so
    /// renaming or retyping one means changing all of them. The vertex colour passes through
    /// unconverted, and a fragment that uses it as a colour calls toLinear itself; WaterVertex, in
    /// contrast, converts before handing it on.
    /// </summary>
    public const string LitVertex = Header + Common + MeshVertex + """
        void main()
        {
            mat4 model;
            vec4 world = worldPosition(model);
            vWorld = world.xyz;
            vNormal = worldNormal(model);
            vColor = aColor;
            gl_Position = uViewProj * world;
        }
        """;

    /// <summary>
    /// uSunDir points the way the light travels, so it is negated before the dot product: an
    /// overhead sun of (0, -1, 0) gives an upward face the full 1. The ambient weight runs from 1.0
    /// facing up, through 0.8 for a wall, to 0.6 facing down. The normal is renormalised because
    /// interpolation and the cofactor matrix both change its length. Emission is added after the
    /// lighting, so it shows in full shade, but before the fog, so distance still hides it. Neither
    /// light nor fog touches alpha.
    /// </summary>
    public const string LitFragment = Header + Common + """
        in vec3 vWorld;
        in vec3 vNormal;
        in vec4 vColor;

        uniform vec4 _MainColor;      // default #FFFFFF
        uniform vec4 _EmissionColor;  // default #000000

        out vec4 fragColor;

        void main()
        {
            vec3 n = normalize(vNormal);
            // The engine winds front faces clockwise, which GL calls back faces; only double-sided
            // materials draw GL's front faces, and those are our back faces: light them from their side.
            if (gl_FrontFacing) n = -n;
            vec4 albedo = _MainColor * vColor;
            float sun = max(dot(n, -uSunDir), 0.0);
            // Faces turned to the sky take more of the ambient than faces turned to the sea.
            float sky = 0.8 + 0.2 * n.y;
            vec3 color = toLinear(albedo.rgb) * (uAmbient * sky + uSunColor * sun) + toLinear(_EmissionColor.rgb);
            color = mix(color, uFogColor, fogAmount(distance(vWorld, uCameraPos)));
            fragColor = vec4(toSrgb(color), albedo.a);
        }
        """;

    /// <summary>
    /// Sun and ambient play no part here, so vNormal goes unread. uAdditive is a switch held in a
    /// float, tested at 0.5. At a fog of 0.75 a glow keeps a quarter of its colour and tends to
    /// black, which adds nothing under additive blending; mixing in the fog colour instead would
    /// brighten the already fogged scene behind it. Other materials end up as a quarter their own
    /// colour and three quarters fog.
    /// </summary>
    public const string UnlitFragment = Header + Common + """
        in vec3 vWorld;
        in vec3 vNormal;
        in vec4 vColor;

        uniform vec4 _MainColor;      // default #FFFFFF
        uniform vec4 _EmissionColor;  // default #000000
        uniform float uAdditive;

        out vec4 fragColor;

        void main()
        {
            vec4 albedo = _MainColor * vColor;
            vec3 color = toLinear(albedo.rgb) + toLinear(_EmissionColor.rgb);
            float fog = fogAmount(distance(vWorld, uCameraPos));
            // Glows fade out in fog instead of turning fog-coloured.
            color = uAdditive > 0.5 ? color * (1.0 - fog) : mix(color, uFogColor, fog);
            fragColor = vec4(toSrgb(color), albedo.a);
        }
        """;

    /// <summary>
    /// The vertex colour is data here rather than a tint: red is the mixing weight, alpha scales
    /// the opacity, and green and blue are ignored. With the default colours, alpha goes from about
    /// 0.25 at the inner disc to 1 at the rim, so red = 0.5 gives about 0.63 before vColor.a. Fog
    /// changes the colour but not the alpha, so a distant ring stays as opaque as a near one.
    /// </summary>
    public const string SiteFragment = Header + Common + """
        in vec3 vWorld;
        in vec3 vNormal;
        in vec4 vColor;

        uniform vec4 InsideColor;   // default #FFFFFF40
        uniform vec4 OutsideColor;  // default #FFFFFFFF

        out vec4 fragColor;

        void main()
        {
            // Red carries where the fragment lies across the ring: 0 at the inner disc, 1 at the rim.
            vec4 c = mix(InsideColor, OutsideColor, clamp(vColor.r, 0.0, 1.0));
            vec3 color = mix(toLinear(c.rgb), uFogColor, fogAmount(distance(vWorld, uCameraPos)));
            fragColor = vec4(toSrgb(color), c.a * vColor.a);
        }
        """;

    /// <summary>
    /// The four amplitudes add up to 1.27, so the division keeps the height within -1..1;
    /// WaterFragment's crest foam starts at a vWave of 0.8 and relies on that range. Change an
    /// amplitude and the divisor must follow. Factors on k shorten or stretch each wave: at the
    /// default length of 18 the second is about 28.6 long and the fourth about 6.2. Sampling by
    /// world x and z makes neighbouring cells agree along their shared edges. With fog starting at
    /// 100, waves are full up to 80 and flat from 250. vWave leaves out _WaveHeight, so foam does
    /// not depend on it.
    /// </summary>
    public const string WaterVertex = Header + Common + MeshVertex + """
        uniform float uTime;
        uniform float _WaveHeight;  // default 0.35
        uniform float _WaveLength;  // default 18
        uniform float _WaveSpeed;   // default 1

        out float vWave;

        float waves(vec2 p, float t)
        {
            float k = 6.2831853 / max(_WaveLength, 0.01);
            float h = 0.0;
            h += 0.50 * sin(dot(p, vec2(0.94, 0.34)) * k + t * 1.10);
            h += 0.35 * sin(dot(p, vec2(-0.86, -0.51)) * k * 0.63 + t * 0.75);
            h += 0.28 * sin(dot(p, vec2(-0.50, 0.87)) * k * 1.70 + t * 1.60);
            h += 0.14 * sin(dot(p, vec2(0.20, -0.98)) * k * 2.90 + t * 2.30);
            return h / 1.27;
        }

        void main()
        {
            mat4 model;
            vec4 world = worldPosition(model);
            // Far cells are coarse: flatten the waves there before they alias (the fog hides the change).
            float fade = 1.0 - smoothstep(uFogRange.x * 0.8, uFogRange.x * 2.5, distance(world.xz, uCameraPos.xz));
            float h = waves(world.xz, uTime * _WaveSpeed);
            world.y += h * _WaveHeight * fade;
            vWave = h * fade;
            vWorld = world.xyz;
            vNormal = vec3(0.0, 1.0, 0.0);
            // In linear light here, once a vertex, not at every pixel.
            vColor = vec4(toLinear(aColor.rgb), aColor.a);
            gl_Position = uViewProj * world;
        }
        """;

    /// <summary>
    /// The order matters: depth and shallow tints, light, sky and glint, foam, then fog. uWaterFoam
    /// is already lit, so mixing it in earlier would light it twice. At the default _ShoreWidth of
    /// 7 the shore tint stops changing at 56, inside ShoreField.MinMargin, so clamped reads past
    /// the grid shade alike. For surf, a wave 0.3 high on a slope of 0.5 adds 0.6, putting the line
    /// where shore is -0.6, up the beach. The second line moves from 3.6 in to 1.2, and its sine is
    /// zero at both ends, which hides the jump when cycle wraps.
    /// </summary>
    public const string WaterFragment = Header + Common + """
        in vec3 vWorld;
        in vec3 vNormal;
        in vec4 vColor;
        in float vWave;

        uniform float uTime;
        uniform sampler2D uShoreField;  // distance from the nearest waterline (seaward positive), its beach slope
        uniform vec4 uShoreRect;        // x, z of the field's corner, one over its width and depth
        // Worked out once a pass rather than at every pixel: the colours in linear light, the light on the
        // water (ambient and the sun's share that does not depend on the facet), the sky it mirrors.
        uniform vec3 uWaterOpen;
        uniform vec3 uWaterDeep;
        uniform vec3 uWaterShallow;
        uniform vec3 uWaterFoam;        // lit
        uniform vec3 uWaterLight;
        uniform vec3 uWaterSunLight;
        uniform vec3 uWaterSky;
        uniform float uWaterDepthMix;   // how deep the open sea gets: less with no land about

        uniform float _ShoreWidth;   // default 7
        uniform float _FoamWidth;    // default 0.7

        out vec4 fragColor;

        float hash(vec2 p)
        {
            p = fract(p * vec2(123.34, 456.21));
            p += dot(p, p + 45.32);
            return fract(p.x * p.y);
        }

        float valueNoise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
        }

        void main()
        {
            // Faceted waves: each triangle's own normal, from the screen-space slope of its surface.
            vec3 n = normalize(cross(dFdy(vWorld), dFdx(vWorld)));
            if (n.y < 0.0) n = -n;

            vec2 field = texture(uShoreField, (vWorld.xz - uShoreRect.xy) * uShoreRect.zw).xy;
            float shore = field.x;
            float slope = field.y;

            vec3 toCamera = uCameraPos - vWorld;
            float dist = length(toCamera);
            vec3 v = toCamera / max(dist, 0.001);

            // vColor arrives in linear light (see the vertex shader).
            vec3 open = uWaterOpen * vColor.rgb;
            // Deeper away from the shores and into the distance.
            float depth = max(smoothstep(_ShoreWidth, _ShoreWidth * 8.0, shore) * 0.7, smoothstep(25.0, uFogRange.x * 1.6, dist));
            vec3 color = mix(open, uWaterDeep, depth * uWaterDepthMix);
            float shallow = 1.0 - smoothstep(0.0, _ShoreWidth, shore);
            color = mix(color, uWaterShallow, shallow * 0.9);

            float sun = max(dot(n, -uSunDir), 0.0);
            color *= uWaterLight + uWaterSunLight * sun;

            // The sky in the water at grazing angles.
            float f1 = 1.0 - max(dot(n, v), 0.0);
            f1 *= f1;
            float fresnel = f1 * f1;
            color = mix(color, uWaterSky, fresnel * 0.55);
            vec3 h = normalize(v - uSunDir);
            color += uSunColor * pow(max(dot(n, h), 0.0), 90.0) * 0.5;

            // A little foam on the highest crests near the camera.
            float foam = smoothstep(0.8, 1.0, vWave) * 0.2 * (1.0 - smoothstep(40.0, 120.0, dist));

            // Surf. The water here meets the sand where the beach rises to its height, so measuring from
            // there keeps the line on the beach as the waves wash up it and draw back.
            float surf = shore + vWorld.y / max(slope, 0.05);
            // Derivatives only outside the branch, where every fragment of a quad still runs together.
            float aa = fwidth(surf);
            if (surf > -2.0 && surf < 6.0)
            {
                vec2 drift = vec2(uTime * 0.11, -uTime * 0.07);
                float broad = valueNoise(vWorld.xz * 0.45 + drift);
                float lace = valueNoise(vWorld.xz * 1.9 - drift * 2.3) * 0.6 + valueNoise(vWorld.xz * 4.3 + drift * 3.1) * 0.4;
                // Each stretch of beach breathes on its own beat: a wash that reaches out, then a thin line.
                float wash = 0.5 + 0.5 * sin(uTime * 1.25 + broad * 9.0);
                float width = _FoamWidth * mix(0.5, 1.4, wash);
                float band = 1.0 - smoothstep(width * 0.35, width + aa, surf);
                // Water washed over the sand further up stays clear.
                band *= smoothstep(-1.6, -0.6, surf);
                // Broken along the shore: the lace eats the band from its outer edge, and gaps open and close.
                float line = smoothstep(0.12, 0.3, band * (0.5 + lace) - 0.35 * (1.0 - band));
                line *= smoothstep(0.18, 0.42, valueNoise(vWorld.xz * 0.9 - drift * 1.7) + 0.2 * wash);
                // A faint second line rolls in from further out, fading before it reaches the beach.
                float cycle = fract(uTime * 0.09 + broad * 0.5);
                float at = mix(3.6, 1.2, cycle);
                float second = (1.0 - smoothstep(0.0, 0.3 + aa, abs(surf - at))) * sin(3.14159 * cycle)
                    * smoothstep(0.3, 0.6, valueNoise(vWorld.xz * 0.6 + drift * 2.0) * 0.75 + lace * 0.25);
                foam = max(foam, max(line * 0.9, second * 0.25));
            }
            color = mix(color, uWaterFoam, clamp(foam, 0.0, 1.0));

            color = mix(color, uFogColor, fogAmount(dist));
            fragColor = vec4(toSrgb(color), 1.0);
        }
        """;

    /// <summary>
    /// Needs a draw of three vertices: IDs 0, 1 and 2 give (-1, -1), (3, -1) and (-1, 3), a
    /// triangle whose overhang is clipped away, leaving the whole screen covered. With z and w both
    /// 1 it lies on the far plane, so a strict less-than depth test against a buffer cleared to 1
    /// would reject it.
    /// </summary>
    public const string SkyVertex = Header + """
        out vec2 vNdc;

        void main()
        {
            // One triangle that covers the screen, no vertex buffer.
            vec2 p = vec2(float((gl_VertexID << 1) & 2), float(gl_VertexID & 2)) * 2.0 - 1.0;
            vNdc = p;
            gl_Position = vec4(p, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// Each pixel is carried back to its point on the far plane, divided by w to undo the
    /// perspective, and the camera position is subtracted to give the view ray. uInverseViewProj
    /// must therefore include the camera's translation and belong to the same view as uCameraPos.
    /// Rays at or below the horizon clamp to plain uSkyHorizon before the sun is added. The power
    /// of 800 makes a tight disc, down to half strength about 2.4 degrees out, and the power of 10
    /// a wide, faint glow around it.
    /// </summary>
    public const string SkyFragment = Header + Common + """
        in vec2 vNdc;

        uniform mat4 uInverseViewProj;

        out vec4 fragColor;

        void main()
        {
            vec4 far = uInverseViewProj * vec4(vNdc, 1.0, 1.0);
            vec3 dir = normalize(far.xyz / far.w - uCameraPos);
            // Flat at the horizon so the fogged sea runs into the sky without a seam.
            float up = smoothstep(0.0, 0.55, dir.y);
            vec3 color = mix(uSkyHorizon, uSkyTop, pow(up, 0.8));
            float toSun = max(dot(dir, -uSunDir), 0.0);
            color += uSunColor * (pow(toSun, 800.0) * 3.0 + pow(toSun, 10.0) * 0.12);
            fragColor = vec4(toSrgb(color), 1.0);
        }
        """;

    /// <summary>
    /// The attributes mirror the 28-byte vertex that SpriteBatch writes: position at byte 0, corner
    /// and shape at 12, colour at 24, so the two must change together. Positions arrive in world
    /// space, already turned to the camera by SpriteBatch, which is why there is no model matrix.
    /// The shape number is the same at all corners of a quad or segment, so interpolation leaves it
    /// constant.
    /// </summary>
    public const string SpriteVertex = Header + """
        layout(location = 0) in vec3 aPosition;
        layout(location = 1) in vec3 aCorner;   // x, y across the sprite in -1..1; z the shape
        layout(location = 2) in vec4 aColor;

        uniform mat4 uViewProj;
        uniform vec3 uCameraPos;

        out vec3 vCorner;
        out vec4 vColor;
        out float vDistance;

        void main()
        {
            vCorner = aCorner;
            vColor = aColor;
            vDistance = distance(aPosition, uCameraPos);
            gl_Position = uViewProj * vec4(aPosition, 1.0);
        }
        """;

    /// <summary>
    /// The tests sit halfway between SpriteBatch's shape numbers 0 to 3, so slight interpolation
    /// error cannot pick the wrong branch; a square matches none and keeps full alpha. A soft
    /// sprite is at half alpha at r = 0.725, and the quad's corners, at r of about 1.41, vanish,
    /// which makes it round. Across a ribbon y = 0.5 gives 0.75 and the edges give 0. The disc's
    /// rim is about 1.5 pixels wide at any size, thanks to fwidth. Colours stay in sRGB here, hence
    /// a separate uFogColorSrgb.
    /// </summary>
    public const string SpriteFragment = Header + """
        in vec3 vCorner;
        in vec4 vColor;
        in float vDistance;

        uniform vec3 uFogColorSrgb;
        uniform vec2 uFogRange;
        uniform float uAdditive;

        out vec4 fragColor;

        void main()
        {
            float alpha = 1.0;
            float r = length(vCorner.xy);
            if (vCorner.z > 2.5) alpha = 1.0 - smoothstep(1.0 - 1.5 * fwidth(r), 1.0, r);     // hard disc, smooth rim
            else if (vCorner.z > 1.5) alpha = 1.0 - vCorner.y * vCorner.y;                     // ribbon: soft edges
            else if (vCorner.z > 0.5) alpha = 1.0 - smoothstep(0.45, 1.0, r);                // soft round sprite
            vec4 color = vec4(vColor.rgb, vColor.a * alpha);
            if (color.a < 0.004) discard;
            float t = clamp((vDistance - uFogRange.x) / max(uFogRange.y - uFogRange.x, 0.001), 0.0, 1.0);
            float fog = t * t * (3.0 - 2.0 * t);
            color.rgb = uAdditive > 0.5 ? color.rgb * (1.0 - fog) : mix(color.rgb, uFogColorSrgb, fog);
            fragColor = color;
        }
        """;
}

namespace SteelWarden.Desktop.Rendering;

/// <summary>What a build of the lighting shader reads and works out.</summary>
[Flags]
public enum LitFeatures
{
    None = 0,
    /// <summary>The draw's own list of lights, worked out per pixel (lights that move or flicker).</summary>
    PerPixelLights = 1,
    /// <summary>The picture comes from the house's texture array (a layer per vertex), not from one picture.</summary>
    Layers = 2,
    /// <summary>The fixed lamps' light picture is added to the light baked into the vertices.</summary>
    LightMap = 4,
}

/// <summary>The GLSL 330 sources of the renderer.</summary>
static class Shaders
{
    /// <summary>How many builds of the lighting shader there can be: one for each set of <see cref="LitFeatures"/>.</summary>
    public const int LitBuilds = 8;

    /// <summary>The build of the lighting shader a draw needs: <paramref name="lightsPerPixel"/> when lights that are
    /// not baked reach it, <paramref name="layered"/> for the merged house's texture array, <paramref name="lightMap"/>
    /// when it has a light picture. Each build costs the software GL a long compile the first time it is drawn with
    /// (a tenth of a second), so there are few: a draw without a light picture of its own that is not lit per pixel
    /// reads a black one, and a merged room always reads one. An unlit surface works out no lights.</summary>
    public static LitFeatures LitFeaturesFor(bool lightsPerPixel, bool layered, bool lightMap, bool unlit)
    {
        var perPixel = lightsPerPixel && !unlit ? LitFeatures.PerPixelLights : LitFeatures.None;
        if (layered) return LitFeatures.Layers | LitFeatures.LightMap | perPixel;
        if (perPixel != LitFeatures.None) return perPixel | (lightMap ? LitFeatures.LightMap : LitFeatures.None);
        return LitFeatures.LightMap;
    }

    /// <summary>The builds a house draws as it opens (its rooms, its plain merged surfaces and what is unlit, what is
    /// lit per pixel): built and drawn once on the first frame, the menu's, so the house's first frame finds them
    /// compiled. The others serve only after a fixed lamp changed (the house is merged again then, too).</summary>
    public static readonly LitFeatures[] WarmBuilds =
        [LitFeatures.Layers | LitFeatures.LightMap, LitFeatures.LightMap, LitFeatures.PerPixelLights];

    /// <summary>Attribute locations shared by the shaders and the vertex layout (the ones rlgl binds by name, too).</summary>
    public const int PositionAttrib = 0, TexCoordAttrib = 1, NormalAttrib = 2, ColorAttrib = 3, LayerAttrib = 4, LightAttrib = 5,
        LightUvAttrib = 6;

    /// <summary>The lighting shader's vertex stage; <paramref name="f"/> leaves out what that build's fragment stage
    /// does not read.</summary>
    public static string LitVertexFor(LitFeatures f) => WithDefines(LitVertex, f);

    /// <summary>The lighting shader's fragment stage as built for <paramref name="f"/>: each draw is drawn with the
    /// build that reads just the pictures it has and works out just the lights it needs. A software GL runs both
    /// sides of a choice made on a uniform, and carries a loop it never enters, for every fragment.</summary>
    public static string LitFragmentFor(LitFeatures f) => WithDefines(LitFragment, f);

    static string WithDefines(string source, LitFeatures f)
    {
        var defines = (f.HasFlag(LitFeatures.PerPixelLights) ? "#define PER_PIXEL_LIGHTS\n" : "")
            + (f.HasFlag(LitFeatures.Layers) ? "#define LAYERS\n" : "")
            + (f.HasFlag(LitFeatures.LightMap) ? "#define LIGHT_MAP\n" : "");
        return source.Replace("#version 330\n", "#version 330\n" + defines);
    }

    const string LitVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 4) in float vertexLayer;
        layout(location = 5) in vec3 vertexLight;
        layout(location = 6) in vec2 vertexLightUv;

        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matViewProj;
        uniform vec3 cameraPos;
        uniform int fogOn;
        uniform float fogDensity;

        #ifdef PER_PIXEL_LIGHTS
        out vec3 worldPos;
        out vec3 worldNormal;
        #endif
        out vec2 texCoord;
        out vec4 vertColor;
        out vec3 bakedLight;
        #ifdef LIGHT_MAP
        out vec2 lightUv;
        #endif
        out float fogKeep;
        #ifdef LAYERS
        flat out float layer;
        #endif

        void main()
        {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
        #ifdef PER_PIXEL_LIGHTS
            worldPos = wp.xyz;
            worldNormal = mat3(matNormal) * vertexNormal;
        #endif
            // pictures are stored top row first; v = 0 is the bottom of the picture
            texCoord = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
            vertColor = vertexColor;
            bakedLight = vertexLight;
        #ifdef LIGHT_MAP
            lightUv = vertexLightUv;
        #endif
        #ifdef LAYERS
            layer = vertexLayer;
        #endif
            // exponential fog, worked out per vertex: how much of the surface's own colour is left
            fogKeep = fogOn != 0 ? clamp(exp(-fogDensity * length(cameraPos - wp.xyz)), 0.0, 1.0) : 1.0;
            gl_Position = matViewProj * wp;
        }
        """;

    /// <summary>One lighting shader for everything: ambient, the fixed lamps' light baked into the static house's
    /// vertices and light picture, the draw's own list of point, spot and directional lights, colour x texture x vertex colour, emission,
    /// a little specular by smoothness (none for matte surfaces), fog from the vertex stage, unlit and transparent
    /// surfaces.</summary>
    const string LitFragment = """
        #version 330
        #define MAX_LIGHTS 16
        in vec2 texCoord;
        in vec4 vertColor;
        in vec3 bakedLight;
        in float fogKeep;

        #ifdef LAYERS
        // the merged house: many pictures in one array, each vertex naming its layer
        uniform sampler2DArray layers;
        flat in float layer;
        #else
        uniform sampler2D texture0;
        #endif
        #ifdef LIGHT_MAP
        // the fixed lamps' light on the big faces of the merged house (the small ones carry it in bakedLight)
        uniform sampler2D lightMap;
        in vec2 lightUv;
        #endif
        uniform vec4 matColor;
        uniform vec3 matEmission;
        uniform int matUnlit;
        uniform int matTransparent;
        uniform vec3 ambient;
        uniform vec3 fogColor;

        #ifdef PER_PIXEL_LIGHTS
        in vec3 worldPos;
        in vec3 worldNormal;
        // the highlight: its sharpness, and how much of it shows (none on a matte surface)
        uniform float matShininess;
        uniform float matSpecular;
        uniform vec3 cameraPos;
        // the lights that reach this draw (the baked ones left out), packed so that every kind takes the same path
        uniform int lightCount;
        uniform vec4 lightPos[MAX_LIGHTS];     // a lamp: xyz its place, w 1; the sun (directional): xyz towards it, w 0
        // the cone: xyz the direction a spot shines in; how lit a point is goes from 0 at the cone's edge to 1 in its
        // fully lit core, as the cosine c of its angle off that direction: c x w + lightInner (0 and 1: no cone)
        uniform vec4 lightDir[MAX_LIGHTS];
        uniform vec4 lightColor[MAX_LIGHTS];   // rgb colour x intensity, w 1 / range^2 (0: no falloff)
        uniform float lightInner[MAX_LIGHTS];
        #endif

        out vec4 finalColor;

        void main()
        {
        #ifdef LAYERS
            vec4 picture = texture(layers, vec3(texCoord, layer));
        #else
            vec4 picture = texture(texture0, texCoord);
        #endif
            vec4 base = matColor * picture * vertColor;
        #ifdef LIGHT_MAP
            vec3 fixedLight = bakedLight + texture(lightMap, lightUv).rgb;
        #else
            vec3 fixedLight = bakedLight;
        #endif
        #ifndef PER_PIXEL_LIGHTS
            vec3 rgb = matUnlit != 0 ? base.rgb : base.rgb * (ambient + fixedLight);
        #else
            // this build is drawn only with lights, and never unlit (see Shaders.LitFeaturesFor); no branch in the
            // loop either: a software GL runs both sides of one for every fragment
            vec3 n = normalize(worldNormal);
            vec3 v = normalize(cameraPos - worldPos);
            vec3 diffuse = ambient + fixedLight;
            vec3 specular = vec3(0.0);
            for (int i = 0; i < lightCount; i++)
            {
                vec3 d = lightPos[i].xyz - worldPos * lightPos[i].w;
                float dd = max(dot(d, d), 1e-8);
                vec3 l = d * inversesqrt(dd);
                // smooth falloff that reaches zero at the range: (1 - (distance / range)^2)^2
                float w = clamp(1.0 - dd * lightColor[i].w, 0.0, 1.0);
                float t = clamp(dot(-l, lightDir[i].xyz) * lightDir[i].w + lightInner[i], 0.0, 1.0);
                float att = w * w * (t * t * (3.0 - 2.0 * t));
                vec3 radiance = lightColor[i].rgb * (att * max(dot(n, l), 0.0));
                diffuse += radiance;
                // Blinn highlight, with Schlick's cheap stand-in for pow(x, shininess)
                float x = max(dot(n, normalize(l + v)), 0.0);
                specular += radiance * (x / (matShininess - matShininess * x + x));
            }
            vec3 rgb = base.rgb * diffuse + specular * matSpecular;
        #endif
            rgb += matEmission;
            rgb = mix(fogColor, rgb, fogKeep);
            finalColor = vec4(rgb, matTransparent != 0 ? base.a : 1.0);
        }
        """;

    /// <summary>Vertex stage for drawing the scene picture onto the window (rlgl's attribute and matrix names).</summary>
    public const string BlitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The 3D picture put on the window as it is: one texture read and nothing else, drawn with blending off,
    /// which the software rasteriser does in about two thirds of the time of Raylib's own textured quad.</summary>
    public const string PresentFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
        }
        """;
}

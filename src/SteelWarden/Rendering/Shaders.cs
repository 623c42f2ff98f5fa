namespace SteelWarden.Desktop.Rendering;

/// <summary>The GLSL 330 sources of the renderer.</summary>
static class Shaders
{
    /// <summary>Attribute locations shared by the shaders and the vertex layout (the ones rlgl binds by name, too).</summary>
    public const int PositionAttrib = 0, TexCoordAttrib = 1, NormalAttrib = 2, ColorAttrib = 3, LayerAttrib = 4, LightAttrib = 5,
        LightUvAttrib = 6;

    public const string LitVertex = """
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

        out vec3 worldPos;
        out vec3 worldNormal;
        out vec2 texCoord;
        out vec4 vertColor;
        out vec3 bakedLight;
        out vec2 lightUv;
        out float fogKeep;
        flat out float layer;

        void main()
        {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            worldPos = wp.xyz;
            worldNormal = mat3(matNormal) * vertexNormal;
            // pictures are stored top row first; v = 0 is the bottom of the picture
            texCoord = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
            vertColor = vertexColor;
            bakedLight = vertexLight;
            lightUv = vertexLightUv;
            layer = vertexLayer;
            // exponential fog, worked out per vertex: how much of the surface's own colour is left
            fogKeep = fogOn != 0 ? clamp(exp(-fogDensity * length(cameraPos - wp.xyz)), 0.0, 1.0) : 1.0;
            gl_Position = matViewProj * wp;
        }
        """;

    /// <summary>The lighting shader's fragment stage with the lights worked out per pixel, or (for the draws that no
    /// light reaches but the fixed lamps, which are baked: most of the house) without that code at all, which the
    /// software GL then runs far faster: it would carry the unused loop for every fragment.</summary>
    public static string LitFragmentFor(bool perPixelLights)
        => perPixelLights ? LitFragment.Replace("#version 330\n", "#version 330\n#define PER_PIXEL_LIGHTS\n") : LitFragment;

    /// <summary>One lighting shader for everything: ambient, the fixed lamps' light baked into the static house's
    /// vertices and light picture, the draw's own list of point, spot and directional lights, colour x texture x vertex colour, emission,
    /// a little specular by smoothness (none for matte surfaces), fog from the vertex stage, unlit and transparent
    /// surfaces.</summary>
    public const string LitFragment = """
        #version 330
        #define MAX_LIGHTS 16
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec2 texCoord;
        in vec4 vertColor;
        in vec3 bakedLight;
        in vec2 lightUv;
        in float fogKeep;
        flat in float layer;

        uniform sampler2D texture0;
        // the merged house: many pictures in one array, each vertex naming its layer
        uniform sampler2DArray layers;
        uniform int useLayers;
        // the fixed lamps' light on the big faces of the merged house (the small ones carry it in bakedLight)
        uniform sampler2D lightMap;
        uniform int useLightMap;
        uniform vec4 matColor;
        uniform vec3 matEmission;
        uniform float matSmoothness;
        uniform int matUnlit;
        uniform int matTransparent;

        uniform vec3 ambient;
        uniform vec3 cameraPos;
        // the lights that reach this draw (the baked ones left out)
        uniform int lightCount;
        uniform vec4 lightPos[MAX_LIGHTS];     // xyz position, w kind: 0 point, 1 spot, 2 directional
        uniform vec4 lightDir[MAX_LIGHTS];     // xyz direction the light shines in, w cosine of the cone's edge
        uniform vec4 lightColor[MAX_LIGHTS];   // rgb colour x intensity, w range
        uniform float lightInner[MAX_LIGHTS];  // cosine of the fully lit part of the cone

        uniform vec3 fogColor;

        out vec4 finalColor;

        // below this smoothness a surface is matte: no highlight is worked out
        const float MATTE = 0.1;

        void main()
        {
            vec4 picture = useLayers != 0 ? texture(layers, vec3(texCoord, layer)) : texture(texture0, texCoord);
            vec4 base = matColor * picture * vertColor;
            vec3 fixedLight = useLightMap != 0 ? bakedLight + texture(lightMap, lightUv).rgb : bakedLight;
            vec3 rgb;
            if (matUnlit != 0)
            {
                rgb = base.rgb;
            }
        #ifndef PER_PIXEL_LIGHTS
            else
            {
                rgb = base.rgb * (ambient + fixedLight);
            }
        #else
            else if (lightCount == 0)
            {
                rgb = base.rgb * (ambient + fixedLight);
            }
            else
            {
                vec3 n = normalize(worldNormal);
                bool shiny = matSmoothness >= MATTE;
                vec3 v = shiny ? normalize(cameraPos - worldPos) : vec3(0.0);
                vec3 diffuse = ambient + fixedLight;
                vec3 specular = vec3(0.0);
                float shininess = mix(6.0, 96.0, matSmoothness);
                for (int i = 0; i < lightCount; i++)
                {
                    vec3 l;
                    float att = 1.0;
                    if (lightPos[i].w > 1.5)
                    {
                        l = -lightDir[i].xyz;
                    }
                    else
                    {
                        vec3 d = lightPos[i].xyz - worldPos;
                        float dist = length(d);
                        l = d / max(dist, 1e-4);
                        // smooth falloff that reaches zero at the range
                        float x = dist / lightColor[i].w;
                        float w = clamp(1.0 - x * x, 0.0, 1.0);
                        att = w * w;
                        if (lightPos[i].w > 0.5)
                            att *= smoothstep(lightDir[i].w, lightInner[i], dot(-l, lightDir[i].xyz));
                    }
                    float ndl = dot(n, l);
                    if (ndl <= 0.0 || att <= 0.0) continue;
                    vec3 radiance = lightColor[i].rgb * att;
                    diffuse += radiance * ndl;
                    if (!shiny) continue;
                    // Blinn highlight, with Schlick's cheap stand-in for pow(x, shininess)
                    float x = max(dot(n, normalize(l + v)), 0.0);
                    specular += radiance * (x / (shininess - shininess * x + x) * ndl);
                }
                rgb = base.rgb * diffuse + specular * (matSmoothness * 0.5);
            }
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

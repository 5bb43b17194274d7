namespace Smashyard.Engine.Raylib;

/// <summary>GLSL of the world shaders (public so the render benchmark's bare loop draws with the very same shaders).</summary>
public static class ShaderSources
{
    public const int MaxPointLights = 4;

    /// <summary>
    /// The lit shader's vertex stage, after the defines <see cref="LitShaders"/> puts before it: TEX (0 untextured,
    /// 1 by texture coordinates, 2 boxed from the world), REST (a dented mesh: its rest positions ride in the tangent
    /// slot) and INSTANCED (the model matrix comes per copy; the upper 3 × 3 scales alike, so it turns normals).
    /// </summary>
    public const string LitVertexBody = @"
in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor; in vec4 vertexTangent;
#if INSTANCED
layout(location = 9) in mat4 instanceTransform;
uniform mat4 viewProj;
#else
uniform mat4 mvp; uniform mat4 matModel; uniform mat4 matNormal;
#endif
out vec3 fragWorld; out vec3 fragNormal; out vec4 fragColor;
#if TEX == 1
out vec2 fragUv;
#endif
#if REST
out vec3 fragRest;
#endif
void main() {
#if INSTANCED
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
    gl_Position = viewProj * world;
#else
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#endif
    fragWorld = world.xyz;
#if REST
    fragRest = (matModel * vec4(vertexTangent.xyz, 1.0)).xyz;
#endif
    fragColor = vertexColor;
#if TEX == 1
    fragUv = vertexTexCoord;
#endif
}";

    /// <summary>The lit shader's pixel stage: sun, ambient, point glows, fog, vertex colour × material colour × texture.</summary>
    public const string LitFragmentBody = @"
in vec3 fragWorld; in vec3 fragNormal; in vec4 fragColor;
#if TEX == 1
in vec2 fragUv;
#endif
#if REST
in vec3 fragRest;
#endif
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 sunDir; uniform vec3 sunColor; uniform vec3 ambient;
uniform vec3 camPos;
uniform vec3 fogColor; uniform float fogDensity; uniform float fogEnd; uniform int fogOn;
uniform int unlit; uniform vec3 emission; uniform float gloss;
uniform float texScale;
uniform int pointCount; uniform vec3 pointPos[4]; uniform vec3 pointColor[4]; uniform float pointRange[4];
out vec4 finalColor;
void main() {
    vec3 n = normalize(fragNormal);
#if REST
    {
        // a dent moved this face since its normals were made: turn the normal as far as the face has turned
        vec3 now = cross(dFdx(fragWorld), dFdy(fragWorld));
        vec3 was = cross(dFdx(fragRest), dFdy(fragRest));
        float ln = length(now), lw = length(was);
        if (ln > 1e-12 && lw > 1e-12) {
            now /= ln; was /= lw;
            float c = dot(was, now);
            if (c > -0.95) {
                vec3 w = cross(was, now);
                n = normalize(n * c + cross(w, n) + w * (dot(w, n) / (1.0 + c)));
            }
        }
    }
#endif
    if (!gl_FrontFacing) n = -n;
#if TEX == 1
    vec4 tex = texture(texture0, fragUv);
#elif TEX == 2
    // box mapping from the world, so floors and walls tile without texture coordinates
    vec3 a = abs(n);
    vec2 uv = a.y >= a.x && a.y >= a.z ? fragWorld.xz : (a.x >= a.z ? fragWorld.zy : fragWorld.xy);
    vec4 tex = texture(texture0, uv * texScale);
#else
    vec4 tex = vec4(1.0);
#endif
    vec4 base = fragColor * colDiffuse * tex;
    vec3 rgb;
    if (unlit == 1) rgb = base.rgb;
    else {
        vec3 toSun = -normalize(sunDir);
        float ndl = max(dot(n, toSun), 0.0);
        // a touch of sky from above and bounce from below keeps shaded sides readable
        float hemi = 0.75 + 0.25 * n.y;
        vec3 light = ambient * hemi + sunColor * ndl;
        vec3 view = normalize(camPos - fragWorld);
        float highlight = pow(max(dot(n, normalize(toSun + view)), 0.0), 8.0 + 120.0 * gloss) * gloss * step(0.0, ndl);
        for (int i = 0; i < 4; i++) {
            if (i >= pointCount) break;
            vec3 d = pointPos[i] - fragWorld;
            float dist = length(d);
            float fall = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
            light += pointColor[i] * fall * fall * (0.35 + 0.65 * max(dot(n, d / max(dist, 0.001)), 0.0));
        }
        rgb = base.rgb * light + sunColor * highlight;
    }
    rgb += emission;
    if (fogOn == 1) {
        float dist = length(camPos - fragWorld);
        float dense = fogDensity * dist;
        float f = 1.0 - exp(-dense * dense);
        float edge = clamp((dist - fogEnd * 0.6) / max(fogEnd * 0.4, 0.001), 0.0, 1.0);
        edge = edge * edge * (3.0 - 2.0 * edge);
        rgb = mix(rgb, fogColor, max(f, edge));
    }
    finalColor = vec4(rgb, base.a);
}";


    /// <summary>The sky: a gradient by the view direction's height, with a soft sun.</summary>
    public const string SkyVertex = @"#version 330
in vec3 vertexPosition;
uniform mat4 mvp;
out vec3 dir;
// on the far plane: drawn after the world, it fills only what nothing covered
void main() { dir = vertexPosition; gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww; }";

    public const string SkyFragment = @"#version 330
in vec3 dir;
uniform vec3 skyTop; uniform vec3 skyHorizon; uniform vec3 skyGround; uniform vec3 sunDir; uniform vec3 sunColor;
out vec4 finalColor;
void main() {
    vec3 d = normalize(dir);
    vec3 c = d.y >= 0.0 ? mix(skyHorizon, skyTop, pow(d.y, 0.6)) : mix(skyHorizon, skyGround, min(1.0, -d.y * 4.0));
    float s = max(dot(d, -normalize(sunDir)), 0.0);
    c += sunColor * (pow(s, 600.0) * 2.0 + pow(s, 12.0) * 0.18) * step(0.0, d.y + 0.02);
    finalColor = vec4(c, 1.0);
}";

    /// <summary>
    /// The 3D view stretched over the window with the canvas layer over it in the same pass: the layer holds
    /// premultiplied colour and its coverage, so the window gets view × (1 − coverage) + colour. The view's own
    /// alpha (lowered where translucent things were drawn) lets the window's clear colour through, as blending
    /// the view over the window would.
    /// </summary>
    public const string CanvasOverViewFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D canvas;
out vec4 finalColor;
void main() {
    vec4 view = texture(texture0, fragTexCoord);
    vec4 layer = texture(canvas, fragTexCoord);
    vec3 below = mix(vec3(12.0, 12.0, 16.0) / 255.0, view.rgb, view.a);
    finalColor = vec4(below * (1.0 - layer.a) + layer.rgb, 1.0);
}";
}

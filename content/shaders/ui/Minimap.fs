#version 330
// The race's minimap, drawn whole into its picture: the road mask around the player, turned so the heading points
// up and scaled so the picture's half side is _Zoom metres, with the rivals as red dots and the player as an arrow,
// inside a round frame. Positions are world x and z.
in vec2 fragTexCoord;
in vec4 fragColor;
out vec4 finalColor;
uniform vec2 uResolution;
uniform vec4 _PlayerPos;
uniform vec4 _PlayerAngle;
uniform vec4 _Zoom;
uniform vec4 _EnemyPositions[32];
uniform vec4 _EnemyCount;
uniform sampler2D _RoadMask;
uniform vec4 _RoadMaskRect;

const vec4 Ground = vec4(0.08, 0.11, 0.15, 0.78);
const vec4 Road = vec4(0.86, 0.88, 0.9, 1.0);
const vec4 Rival = vec4(0.95, 0.25, 0.2, 1.0);
const vec4 Player = vec4(1.0, 0.82, 0.15, 1.0);
const vec4 Rim = vec4(1.0, 1.0, 1.0, 0.9);

// Signed distance to the player's arrow (pointing up), in map units.
float arrow(vec2 p)
{
    vec2 a = vec2(0.0, 0.075);
    vec2 b = vec2(-0.05, -0.05);
    vec2 c = vec2(0.05, -0.05);
    vec2 e0 = b - a, e1 = c - b, e2 = a - c;
    vec2 v0 = p - a, v1 = p - b, v2 = p - c;
    vec2 pq0 = v0 - e0 * clamp(dot(v0, e0) / dot(e0, e0), 0.0, 1.0);
    vec2 pq1 = v1 - e1 * clamp(dot(v1, e1) / dot(e1, e1), 0.0, 1.0);
    vec2 pq2 = v2 - e2 * clamp(dot(v2, e2) / dot(e2, e2), 0.0, 1.0);
    float s = sign(e0.x * e2.y - e0.y * e2.x);
    vec2 d = min(min(vec2(dot(pq0, pq0), s * (v0.x * e0.y - v0.y * e0.x)),
                     vec2(dot(pq1, pq1), s * (v1.x * e1.y - v1.y * e1.x))),
                     vec2(dot(pq2, pq2), s * (v2.x * e2.y - v2.y * e2.x)));
    return -sqrt(d.x) * sign(d.y);
}

vec4 over(vec4 under, vec4 top, float cover)
{
    return mix(under, vec4(top.rgb, max(under.a, top.a)), clamp(cover, 0.0, 1.0));
}

void main()
{
    vec2 p = fragTexCoord * 2.0 - 1.0;
    float pixel = 2.0 / max(uResolution.x, 1.0);
    float radius = length(p);
    if (radius > 1.0)
    {
        finalColor = vec4(0.0);
        return;
    }

    float zoom = max(_Zoom.x, 1.0);
    float a = _PlayerAngle.x;
    float ca = cos(a), sa = sin(a);
    // Map right is the heading's right, map up the heading.
    vec2 local = p * zoom;
    vec2 world = _PlayerPos.xy + vec2(local.x * ca + local.y * sa, -local.x * sa + local.y * ca);
    vec2 uv = (world - _RoadMaskRect.xy) / max(_RoadMaskRect.zw, vec2(1e-3));
    float road = (uv.x < 0.0 || uv.y < 0.0 || uv.x > 1.0 || uv.y > 1.0) ? 0.0 : texture(_RoadMask, uv).r;
    vec4 color = over(Ground, Road, road);

    int count = clamp(int(_EnemyCount.x + 0.5), 0, 32);
    for (int i = 0; i < count; i++)
    {
        vec2 d = _EnemyPositions[i].xy - _PlayerPos.xy;
        vec2 e = vec2(d.x * ca - d.y * sa, d.x * sa + d.y * ca) / zoom;
        color = over(color, Rival, (0.055 - length(p - e)) / pixel + 0.5);
    }

    color = over(color, Player, -arrow(p) / pixel + 0.5);
    color = over(color, Rim, (pixel * 1.5 - abs(radius - 1.0 + pixel * 1.5)) / pixel + 0.5);
    color.a *= clamp((1.0 - radius) / pixel + 0.5, 0.0, 1.0);
    finalColor = color;
}

#version 330
// The tutorial's dimming: the quad's colour everywhere but a rectangle at _HoleCenter of _HoleSize
// (screen fractions from the bottom-left; the size is the hole's full width and height).
in vec2 fragTexCoord;
in vec4 fragColor;
out vec4 finalColor;
uniform vec2 uScreenSize;
uniform vec4 _HoleCenter;
uniform vec4 _HoleSize;

void main()
{
    vec2 p = gl_FragCoord.xy / uScreenSize;
    vec2 d = abs(p - _HoleCenter.xy) * 2.0;
    finalColor = (d.x < _HoleSize.x && d.y < _HoleSize.y) ? vec4(0.0) : fragColor;
}

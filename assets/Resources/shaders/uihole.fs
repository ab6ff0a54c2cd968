#version 330
// Draws the image with a see-through rectangle: _param = (centre x, centre y, half width, half height) as
// fractions of the screen, origin bottom-left.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec2 _ScreenOrigin; // framebuffer pixels of the virtual screen: its bottom-left corner
uniform vec2 _ScreenSize;   // and its size, both set by the renderer
uniform vec4 _param;
out vec4 finalColor;

void main()
{
    vec2 p = (gl_FragCoord.xy - _ScreenOrigin) / max(_ScreenSize, vec2(1.0));
    vec2 d = abs(p - _param.xy) - _param.zw;
    float inside = step(max(d.x, d.y), 0.0);
    vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
    finalColor = vec4(c.rgb, c.a * (1.0 - inside));
}

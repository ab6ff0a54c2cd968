#version 330
// A slanted band of light across the image; the animation moves it with the mask offsets and _ColorAdd
// sets how bright its middle gets.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 _UVRect;
uniform float _MaskOffsetX;
uniform float _MaskOffsetY;
uniform float _ColorAdd;
out vec4 finalColor;

void main()
{
    vec2 span = max(_UVRect.zw - _UVRect.xy, vec2(1e-6));
    vec2 q = (fragTexCoord - _UVRect.xy) / span;
    float x = (q.x - _MaskOffsetX) + ((1.0 - q.y) - _MaskOffsetY) * 0.5;
    float band = 1.0 - smoothstep(0.0, 0.12, abs(x - 0.25));
    vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
    finalColor = vec4(c.rgb * (1.0 + band * max(_ColorAdd - 1.0, 0.0)), c.a);
}

#version 330
// A colour per corner blended over the quad, times the texture and the vertex colour.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 _UVRect;      // the sprite's texture rectangle (u0, v0, u1, v1), set by the renderer
uniform vec4 _Color_tl;
uniform vec4 _Color_tr;
uniform vec4 _Color_bl;
uniform vec4 _Color_br;
out vec4 finalColor;

void main()
{
    vec2 span = max(_UVRect.zw - _UVRect.xy, vec2(1e-6));
    vec2 q = clamp((fragTexCoord - _UVRect.xy) / span, 0.0, 1.0); // q.y = 0 at the top
    vec4 top = mix(_Color_tl, _Color_tr, q.x);
    vec4 bottom = mix(_Color_bl, _Color_br, q.x);
    finalColor = texture(texture0, fragTexCoord) * fragColor * colDiffuse * mix(top, bottom, q.y);
}

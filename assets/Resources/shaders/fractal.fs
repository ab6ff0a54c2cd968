#version 330
// An animated fractal: _param = (centre x, centre y, zoom, unused), _size = (width, height, 0, 0) of the
// element so the picture keeps its aspect.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform vec4 _UVRect;
uniform vec4 _param;
uniform vec4 _size;
out vec4 finalColor;

void main()
{
    vec2 span = max(_UVRect.zw - _UVRect.xy, vec2(1e-6));
    vec2 t = (fragTexCoord - _UVRect.xy) / span;
    t.y = 1.0 - t.y;
    vec2 size = max(_size.xy, vec2(1.0));
    float zoom = max(abs(_param.z), 1e-4);
    vec2 c = ((t - vec2(0.5)) * size) / size.y / zoom - _param.xy;
    vec2 z = vec2(0.0);
    float n = 0.0;
    const float maxIter = 96.0;
    for (float i = 0.0; i < maxIter; i += 1.0)
    {
        z = vec2(z.x * z.x - z.y * z.y, 2.0 * z.x * z.y) + c;
        if (dot(z, z) > 16.0) break;
        n += 1.0;
    }
    float k = n / maxIter;
    vec3 col = 0.5 + 0.5 * cos(6.2831 * (k * 2.0 + vec3(0.0, 0.33, 0.67)));
    finalColor = vec4(col * step(k, 0.999), 1.0) * fragColor;
}

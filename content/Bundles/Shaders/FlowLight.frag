#version 330
// A band of light sweeping across a sprite of an atlas. The sprite's place in the texture (_WidthRate,
// _HeightRate, _XOffset, _YOffset, fractions from the bottom-left) turns atlas coordinates into the
// sprite's own, so the band crosses the sprite and not the whole atlas.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _FlowlightColor;
uniform float _Lengthlitandlar;
uniform float _MoveSpeed;
uniform float _Power;
uniform float _LargeWidth;
uniform float _LittleWidth;
uniform float _SkewRadio;
uniform float _MoveTime;
uniform float _WidthRate;
uniform float _HeightRate;
uniform float _XOffset;
uniform float _YOffset;
out vec4 finalColor;

void main()
{
    vec4 base = texture(texture0, fragTexCoord) * fragColor;
    vec2 uv = vec2(fragTexCoord.x, 1.0 - fragTexCoord.y);
    vec2 local = vec2((uv.x - _XOffset) / max(_WidthRate, 1e-5), (uv.y - _YOffset) / max(_HeightRate, 1e-5));
    float len = max(_Lengthlitandlar, 1e-4);
    // One sweep from fully left to fully right of the slanted sprite, repeated.
    float span = 1.0 + 2.0 * len + _SkewRadio;
    float centre = mod(_MoveTime * _MoveSpeed * 0.1, 1.0) * span - len - _SkewRadio;
    float d = abs(local.x + local.y * _SkewRadio - centre);
    float band = clamp(1.0 - d / len, 0.0, 1.0);
    float core = clamp(1.0 - d / max(_LargeWidth * 20.0, 1e-4), 0.0, 1.0) + clamp(1.0 - d / max(_LittleWidth * 20.0, 1e-4), 0.0, 1.0);
    float inside = step(0.0, local.x) * step(local.x, 1.0) * step(0.0, local.y) * step(local.y, 1.0);
    float light = (band * band + core) * _Power * inside;
    finalColor = vec4(base.rgb + _FlowlightColor.rgb * light * base.a, base.a);
}

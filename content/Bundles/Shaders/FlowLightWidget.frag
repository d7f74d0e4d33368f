#version 330
// The widget sprite's band of light: on while _isOpen is not 0, moving with the window's time (_Time.y in
// seconds); the sprite's place in the atlas as in Mirel/FlowLight.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _Time;
uniform float _isOpen;
uniform vec4 _FlowlightColor;
uniform float _MoveSpeed;
uniform float _Power;
uniform float _LightWidth;
uniform float _SkewRadio;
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
    float hw = max(_LightWidth * 50.0, 1e-4);
    float span = 1.0 + 2.0 * hw + _SkewRadio;
    float centre = mod(_Time.y * _MoveSpeed * 0.1, 1.0) * span - hw - _SkewRadio;
    float d = abs(local.x + local.y * _SkewRadio - centre);
    float band = clamp(1.0 - d / hw, 0.0, 1.0);
    float inside = step(0.0, local.x) * step(local.x, 1.0) * step(0.0, local.y) * step(local.y, 1.0);
    float light = band * band * _Power * inside * step(0.5, abs(_isOpen));
    finalColor = vec4(base.rgb + _FlowlightColor.rgb * light * base.a, base.a);
}

#version 330
// Cuts a sprite of an atlas to the circle inscribed in it (round portraits). The sprite's place comes as
// fractions of the atlas: _XOffset its left edge, _YOffset its bottom edge counted from the top.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform float _WidthRate;
uniform float _HeightRate;
uniform float _XOffset;
uniform float _YOffset;
out vec4 finalColor;

void main()
{
    vec2 local = vec2((fragTexCoord.x - _XOffset) / max(_WidthRate, 1e-5), (_YOffset - fragTexCoord.y) / max(_HeightRate, 1e-5));
    if (length(local - vec2(0.5)) > 0.5) discard;
    finalColor = texture(texture0, fragTexCoord) * fragColor;
}

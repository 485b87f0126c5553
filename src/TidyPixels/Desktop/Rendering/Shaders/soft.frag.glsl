#version 330
// A soft round particle: full at its middle, fading evenly to nothing at the rim of its square, in the
// particle's own colour. Worked out from the corner coordinates instead of read from a texture.
in vec2 fragTexCoord;
in vec4 fragColor;
out vec4 finalColor;
void main()
{
    // Measured as a 64 x 64 gradient counts it: from the middle of its texels, 32 to the rim.
    float fade = clamp(1.0 - length(fragTexCoord * 64.0 - 32.5) / 32.0, 0.0, 1.0);
    finalColor = vec4(fragColor.rgb, fragColor.a * fade);
}

#version 330
// A panel of one colour, drawn opaque: its colour comes with its corners, nothing is sampled.
in vec4 fragColor;
out vec4 finalColor;
void main()
{
    finalColor = fragColor;
}

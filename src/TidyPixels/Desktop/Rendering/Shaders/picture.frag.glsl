#version 330
// The finished picture under a board, cell by cell (one texel of `cells` each): the picture where the
// cell's cube has been taken, the board's dark plate where a cube stands, nothing where none ever stood.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform sampler2D cells;
uniform vec3 plate;
out vec4 finalColor;
void main()
{
    vec4 cell = texture(cells, fragTexCoord);
    vec4 picture = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    finalColor = mix(vec4(plate, cell.g), picture, cell.r);
}

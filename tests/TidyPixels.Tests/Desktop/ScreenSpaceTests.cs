/*
 * Checks that drawing and pointer input agree on where things are: a canvas point is laid out for
 * the screen, read back as a pointer position and must return to where it began, also with
 * letterbox bars. Separate tests cover the pointer on dense screens and the small view nudge that
 * stands for a vibration.
 */
using System.Numerics;
using TidyPixels.Desktop;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Desktop;

/// <summary>What is drawn at a place and what the pointer there hits must be the same thing.</summary>
public sealed class ScreenSpaceTests
{
    public static TheoryData<int, int, float, float> Screens => new()
    {
        { 540, 960, 0f, -850f },      // the reference shape, scaled down
        { 1080, 1080, 400f, 900f },   // too wide: bars left and right
        { 600, 1600, -520f, -940f },  // too tall: bars above and below
        { 1080, 1920, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Canvas_point_drawn_on_screen_reads_back_as_the_same_canvas_point(int width, int height, float cx, float cy)
    {
        var screen = new Vector2(width, height);
        var layout = new CanvasLayout(screen);
        var drawn = layout.ToScreenTopDown(new Vector2(cx, cy));
        // The pointer reports pixels from the bottom-left corner.
        var pointer = RaylibPointer.ToRenderPixels(drawn, screen, screen);
        // Passing the screen as both window and render size above means no density scaling, so
        // only the vertical flip and the letterbox are tested.
        var back = Canvas.ScreenToCanvas(pointer, screen);
        Assert.Equal(cx, back.X, 3);
        Assert.Equal(cy, back.Y, 3);

        var rect = layout.ToScreenRect(new Vector2(cx, cy), new Vector2(200f, 100f));
        Assert.Equal(drawn.X, rect.X + rect.Width / 2f, 3);
        Assert.Equal(drawn.Y, rect.Y + rect.Height / 2f, 3);
        Assert.Equal(200f * Canvas.ScaleFor(screen), rect.Width, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1920f)]
    [InlineData(540f, 960f, 1080f, 0f)]
    [InlineData(135f, 240f, 270f, 1440f)]
    public void Pointer_on_a_dense_screen_is_counted_in_render_pixels_from_the_bottom(float wx, float wy, float px, float py)
    {
        // Window pixels double here and y is flipped: (135, 240) becomes (270, 480) from the top,
        // which is 1920 - 480 = 1440 from the bottom.
        var p = RaylibPointer.ToRenderPixels(new Vector2(wx, wy), new Vector2(540f, 960f), new Vector2(1080f, 1920f));
        Assert.Equal(new Vector2(px, py), p);
    }

    [Fact]
    public void Haptics_pulse_nudges_the_view_briefly_and_slightly()
    {
        var haptics = new DesktopHaptics();
        haptics.LightPulse();
        float largest = 0f;
        float t = 0f;
        for (; t < DesktopHaptics.PulseSeconds - 0.02f; t += 1f / 60f)
        {
            haptics.Update(1f / 60f);
            largest = MathF.Max(largest, haptics.Nudge.Length());
        }
        Assert.InRange(largest, 0.005f, DesktopHaptics.PulseDistance * 1.1f);
        // The loop stops at most 0.02 s before the pulse ends, so three more frames (0.05 s) are
        // sure to pass its end.
        for (int i = 0; i < 3; i++)
            haptics.Update(1f / 60f);
        Assert.Equal(Vector3.Zero, haptics.Nudge);
        Assert.Equal(1, haptics.Pulses);
    }
}

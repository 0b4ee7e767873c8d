/*
 * Checks the shapes used for partly filled images, in a unit square with y pointing down.
 * LinearCrop returns a rectangle. Radial writes a triangle fan into the caller's buffer and
 * returns how many points it used. FanArea measures such a fan, and SampledSectorArea finds the
 * expected area in a separate way, by counting sample points.
 */
using System.Numerics;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Presentation.Rendering;
using Jabbo.Engine.UI;

namespace Jabbo.Engine.Tests.Presentation;

public sealed class FillGeometryTests
{
    /// <summary>
    /// A fill from the right or the bottom starts at one minus the amount, so 0.4 from the bottom
    /// has y = 0.6. An amount of 1.5 is held to the full square.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 0, 0, 0.25f, 1)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 0.75f, 0, 0.25f, 1)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.4f, 0, 0.6f, 1, 0.4f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.4f, 0, 0, 1, 0.4f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 1.5f, 0, 0, 1, 1)]
    public void Linear_fills_crop_from_their_origin(FillMethod method, FillOrigin origin, float amount, float x, float y, float w, float h)
    {
        var crop = FillGeometry.LinearCrop(method, origin, amount);
        Assert.Equal(x, crop.X, 4);
        Assert.Equal(y, crop.Y, 4);
        Assert.Equal(w, crop.Width, 4);
        Assert.Equal(h, crop.Height, 4);
    }

    [Fact]
    public void A_quarter_clockwise_from_the_top_covers_the_top_right_quarter()
    {
        Span<Vector2> points = stackalloc Vector2[FillGeometry.MaxRadialPoints];
        var n = FillGeometry.Radial(FillOrigin.Top, clockwise: true, 0.25f, points);

        // The fan starts at the centre, then follows the edge through the corner. Its two
        // triangles of 0.125 each add up to the quarter.
        Assert.Equal(new[] { new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(1, 0.5f) },
            points[..n].ToArray().Select(Round));
        Assert.Equal(0.25f, FanArea(points[..n]), 4);
    }

    [Theory]
    [InlineData(FillOrigin.Top, true, 0.1f)]
    [InlineData(FillOrigin.Bottom, false, 0.6f)]
    [InlineData(FillOrigin.Left, true, 0.875f)]
    [InlineData(FillOrigin.Right, false, 1f)]
    public void Radial_fills_cover_their_share_of_the_rectangle(FillOrigin origin, bool clockwise, float amount)
    {
        Span<Vector2> points = stackalloc Vector2[FillGeometry.MaxRadialPoints];
        var n = FillGeometry.Radial(origin, clockwise, amount, points);

        // The area swept by a ray from the centre is not linear in the angle on a square, so compare against
        // the exact area of the sector clipped to the square by sampling.
        Assert.Equal(SampledSectorArea(origin, clockwise, amount), FanArea(points[..n]), 0.005);
        // Point 0 is the centre, so only the rim is checked, with a small allowance for rounding.
        Assert.All(points[1..n].ToArray(), p => Assert.True(p.X is >= -1e-4f and <= 1.0001f && p.Y is >= -1e-4f and <= 1.0001f));
    }

    /// <summary>
    /// A zero amount gives no points at all, not a lone centre point.
    /// </summary>
    [Fact]
    public void An_empty_radial_fill_has_no_points() =>
        Assert.Equal(0, FillGeometry.Radial(FillOrigin.Top, true, 0f, new Vector2[FillGeometry.MaxRadialPoints]));

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4));

    /// <summary>
    /// Adds half the cross product for each pair of neighbouring spokes from point 0. Taking the
    /// absolute value makes the result the same for either winding, and fewer than three points
    /// give 0.
    /// </summary>
    private static float FanArea(ReadOnlySpan<Vector2> fan)
    {
        var area = 0f;
        for (var i = 1; i < fan.Length - 1; i++)
        {
            var a = fan[i] - fan[0];
            var b = fan[i + 1] - fan[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) / 2f;
        }
        return area;
    }

    private static float SampledSectorArea(FillOrigin origin, bool clockwise, float amount)
    {
        // Start angles are in degrees clockwise from the top, the same measure the angle below
        // uses: a point straight to the right gives 90.
        float start = origin switch { FillOrigin.Right => 90, FillOrigin.Bottom => 180, FillOrigin.Left => 270, _ => 0 };
        const int n = 400;
        var inside = 0;
        for (var i = 0; i < n; i++)
        for (var j = 0; j < n; j++)
        {
            // Samples the middle of each cell, measured from the centre of the square. As n is
            // even, neither coordinate is ever 0, so the angle is always defined.
            var x = (i + 0.5f) / n - 0.5f;
            var y = (j + 0.5f) / n - 0.5f;
            var angle = MathF.Atan2(x, -y) * 180f / MathF.PI; // 0 up, clockwise
            var fromStart = clockwise ? angle - start : start - angle;
            // The remainder keeps its sign in C#, so -90 stays -90; adding 360 turns it into 270,
            // and the second remainder brings values of 360 or more back into range.
            fromStart = ((fromStart % 360f) + 360f) % 360f;
            if (fromStart <= amount * 360f) inside++;
        }
        // The square has area 1, so the share of samples inside is the area itself. The cast
        // prevents integer division.
        return inside / (float)(n * n);
    }
}

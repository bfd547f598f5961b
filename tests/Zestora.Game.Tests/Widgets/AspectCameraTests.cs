/*
 * Checks two components that adapt to the screen's shape, using a headless host of a given size.
 * Each test creates the host first, adds the component, runs one frame and reads the result.
 */
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

[Collection("game")]
public sealed class AspectCameraTests
{
    /// <summary>
    /// The ratio is height over width, rounded to hundredths. 2340 / 1080 = 2.167 becomes 2.17 and
    /// gives 6.73, while ratios that match no row get 6.29.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 5.56f)] // 1.78
    [InlineData(1080, 2340, 6.73f)] // 2.17
    [InlineData(1080, 2220, 6.66f)] // 2.06
    [InlineData(800, 1280, 4.95f)] // 1.6
    [InlineData(768, 1024, 6.37f)] // 1.33
    [InlineData(1000, 1500, 6.37f)] // 1.5
    [InlineData(480, 800, 6.18f)] // 1.67
    [InlineData(1000, 1710, 6.18f)] // 1.71
    [InlineData(1080, 2160, 6.29f)] // 2.0
    [InlineData(1080, 2400, 6.29f)] // 2.22
    [InlineData(1000, 2100, 6.29f)] // exactly 2.1: the range is strict
    [InlineData(1000, 2190, 6.29f)] // exactly 2.19
    [InlineData(1000, 2090, 6.29f)] // exactly 2.09
    [InlineData(1000, 2010, 6.29f)] // exactly 2.01
    [InlineData(200, 357, 5.56f)] // 178.5 hundredths: the half goes to the even 1.78, not up to 1.79
    [InlineData(200, 341, 6.29f)] // 170.5: to 1.70, not up to 1.71
    [InlineData(1000, 1000, 6.29f)]
    public void The_camera_takes_the_size_of_the_first_row_its_rounded_ratio_matches(int width, int height, float size)
    {
        using var host = new HeadlessHost(width: width, height: height);
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.gameObject.AddComponent<AspectCamera>();

        host.Frame();

        Assert.Equal(size, camera.orthographicSize);
    }

    /// <summary>
    /// The rows are not symmetric about 5/3. 1920 / 1080 lies 0.1111 above it and takes off 0.0889,
    /// which is 0.8 of the distance; 1280 / 800 lies 0.0667 below it and adds all of that.
    /// </summary>
    [Theory]
    [InlineData(480, 800, 0f)]
    [InlineData(1080, 1920, -0.0888889f)]
    [InlineData(800, 1280, 0.0666667f)]
    [InlineData(1000, 2000, -0.2666667f)]
    public void The_stretched_object_loses_the_ratios_distance_from_five_to_three_on_its_width_only(int width, int height, float change)
    {
        using var host = new HeadlessHost(width: width, height: height);
        var cube = new GameObject("Cube");
        // Width and height start at different values, so a change on the wrong axis shows.
        cube.transform.localScale = new System.Numerics.Vector3(2f, 3f, 1f);
        new GameObject("Fit").AddComponent<Screenresuluton>().cube = cube;

        host.Frame();

        Assert.Equal(2f + change, cube.transform.localScale.X, 4);
        Assert.Equal(3f, cube.transform.localScale.Y);
        Assert.Equal(1f, cube.transform.localScale.Z);
    }
}

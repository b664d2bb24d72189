using System.Globalization;
using System.Text;
using Roadsketch.Engine;

namespace Roadsketch.Game.Tests.Driving;

/// <summary>
/// Each bought car's body makes it the best of the four at one thing, on the stats a bought car comes with (the
/// first-run cars record; the tank never runs dry here): the coupé's tall wheels make it the fastest and land a drop
/// that turns the others over, the buggy's grippy wheels and forward, low weight climb a slope on which the others rear up and turn
/// over, and the heavy, low truck stays on its wheels over rocks that turn the others over.
/// </summary>
public class CarBodyTests
{
    public enum Course { Drop, Climb, Rocks }

    private static readonly string[] Prefabs = ["car1.prefab", "car2.prefab", "car3.prefab", "car4.prefab"];

    [Theory]
    [InlineData(Course.Drop, 22f, "car1.prefab")]
    [InlineData(Course.Climb, 52f, "car3.prefab")]
    [InlineData(Course.Rocks, 2.5f, "car4.prefab")]
    public void Each_bought_car_masters_a_course_that_defeats_the_other_three(Course course, float size, string best)
    {
        foreach (string prefab in Prefabs)
            Assert.True(Masters(course, size, prefab) == (prefab == best),
                $"{prefab} on the {course} course of {size}: {(prefab == best ? "should master it" : "should not")}");
    }

    [Fact]
    public void The_coupe_is_the_fastest_on_the_flat()
    {
        // Ten seconds from a standing start on the scene's flat ground.
        var reached = new Dictionary<string, float>();
        foreach (string prefab in Prefabs)
        {
            using var level = DrivingScene.Load(6, car: prefab, cars: DrivingScene.CarsWithFuelRate(0f));
            level.Frames(600);
            reached[prefab] = level.First<engine>().engineposi.X;
        }
        string report = string.Join(", ", reached.Select(r => $"{r.Key} {r.Value:0.0}"));
        Assert.True(reached.All(r => r.Key == "car1.prefab" || r.Value < reached["car1.prefab"]), report);
    }

    private static bool Masters(Course course, float size, string prefab)
    {
        using var level = DrivingScene.Load(6, car: prefab, cars: DrivingScene.CarsWithFuelRate(0f), extra: CourseScene(course, size));
        var car = level.First<engine>();
        switch (course)
        {
            case Course.Drop:
                // Off a ledge at full speed: on its wheels and driving on, well past the landing.
                level.Frames(400);
                return MathF.Abs(Upright(car)) < 45f && car.engineposi.X > 20f;
            case Course.Climb:
                // Ten units up the slope within 15 s.
                level.Frames(900);
                return car.engineposi.Y > 10f * MathF.Sin(size * MathF.PI / 180f) + 0.8f;
            default:
                // Never on its roof or its side while it tries to ride the rocks for 25 s.
                for (int f = 0; f < 1500; f++)
                {
                    level.Frames(1);
                    if (MathF.Abs(Upright(car)) > 100f) return false;
                }
                return true;
        }
    }

    // The car body's tilt, -180 to 180 degrees.
    private static float Upright(engine car)
    {
        float a = car.carSpeeder!.Rotation % 360f;
        return a > 180f ? a - 360f : a < -180f ? a + 360f : a;
    }

    private static string CourseScene(Course course, float size)
    {
        var points = new StringBuilder();
        string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
        switch (course)
        {
            case Course.Drop:
                points.Append(Invariant($"-40,0 8,0 8.01,{-size} 400,{-size}"));
                break;
            case Course.Climb:
                float r = size * MathF.PI / 180f;
                points.Append(Invariant($"-40,0 4,0 {4 + 40 * MathF.Cos(r)},{40 * MathF.Sin(r)} 400,{40 * MathF.Sin(r)}"));
                break;
            default:
                points.Append("-40,0 6,0");
                for (int k = 0; k < 15; k++) points.Append(Invariant($" {8 + 4 * k},{size} {10 + 4 * k},0"));
                points.Append(" 400,0");
                break;
        }
        // The climb rises from the scene's own flat ground; the other two courses replace it.
        string moveGround = course == Course.Climb ? "" : "\nset ground pos=0,-100";
        return $"object course \"course\"\n  EdgeCollider2D Friction=0.95 Restitution=0 Points=[{points}]{moveGround}";
    }
}

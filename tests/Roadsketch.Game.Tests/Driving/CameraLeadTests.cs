using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Driving;

public class CameraLeadTests
{
    [Fact]
    public void The_view_does_not_sink_while_the_car_drops_onto_its_start_pad()
    {
        // Level 2: the car arrives above its pad and falls onto it; the countdown starts at the touch.
        using var game = GameLevel.Load(6);
        var lead = game.First<CameraLead>();
        var car = game.First<engine>();
        float fastestFall = 0f;
        for (int i = 0; i < 90; i++)
        {
            game.Frames(1);
            fastestFall = MathF.Min(fastestFall, car.carSpeeder!.Velocity.Y);
            Assert.True(lead.Sink > -0.01f, $"the view sank by {-lead.Sink} units {i + 1} frames in, the car at {car.carSpeeder.Velocity}");
        }
        Assert.True(fastestFall < -0.8f, $"the car never dropped: its fastest fall {fastestFall} units a second");
    }
}

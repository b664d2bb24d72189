using System.Numerics;

namespace Roadsketch.Game.Tests.Driving;

public class ContinueResetTests
{
    [Fact]
    public void The_continue_reset_freezes_the_car_for_one_frame_and_puts_it_back_together()
    {
        using var level = DrivingScene.Load();
        var car = level.First<engine>();
        var drawer = level.First<contoller>();
        var back = DrivingScene.BackMenu(level);

        // Drive a while and draw a few segments, so that there is something to reset.
        for (int i = 0; i < 40; i++)
        {
            level.PointAt(new Vector2(2f + i * 0.2f, 0.3f));
            level.Runtime.Frame();
        }
        Assert.NotSame(drawer.Template, drawer.nowObject);
        Assert.True(car.carSpeeder!.Velocity.Length() > 1f);
        back.Enabled = true;
        // A wheel knocked off its mount, as after a crash.
        car.rightwheel!.Transform.Position += new Vector3(0.3f, 0.4f, 0f);

        // The player lets go of the road to press continue.
        level.Pointer.Held = false;
        car.abxx = true;
        level.Runtime.Frame();

        Assert.All(DrivingScene.Bodies(car), body =>
        {
            Assert.True(body.IsKinematic, body.GameObject.Name);
            Assert.Equal(0f, body.GravityScale);
            Assert.Equal(Vector2.Zero, body.Velocity);
        });
        Assert.Equal(0f, car.fuelTime);
        Assert.Equal(car.righttire!.Transform.Position, car.rightwheel.Transform.Position);
        Assert.Equal(car.lefttire!.Transform.Position, car.leftwheel!.Transform.Position);
        Assert.False(back.Enabled);
        Assert.Same(drawer.Template, drawer.nowObject);
        Assert.False(car.abxx);
        Assert.False(car.isAddappiyer);

        // The next frame's physics step still has the car frozen; its update hands the car back to the physics.
        var frozenAt = car.carSpeeder.Position;
        level.Runtime.Frame();
        Assert.Equal(frozenAt, car.carSpeeder.Position);
        Assert.All(DrivingScene.Bodies(car), body =>
        {
            Assert.False(body.IsKinematic, body.GameObject.Name);
            Assert.Equal(1f, body.GravityScale);
        });
        Assert.All(DrivingScene.Sprites(car), sprite => Assert.True(sprite.Enabled));
        level.Frames(30);
        Assert.NotEqual(frozenAt, car.carSpeeder.Position);
    }

    [Fact]
    public void Outside_a_level_the_car_is_frozen_and_hidden_every_frame_and_a_reset_keeps_it_so()
    {
        // Build index 5 is the results screen: no level partners at all.
        using var level = Support.GameLevel.FromScene("""
            object camera "Main Camera" pos=0,0,-10
              Camera OrthographicSize=7
            include car2.prefab as car pos=0,0.05
            """, buildIndex: 5);
        level.Frames(1);
        var car = level.First<engine>();
        var start = car.carSpeeder!.Position;
        AssertFrozenAndHidden(car);

        // Frozen means still: a player may browse the garage for minutes, and the car must start the level where
        // the garage put it, not metres below.
        level.Frames(600);
        Assert.Equal(start, car.carSpeeder.Position);

        // Something switches a body and a sprite back on: the next frame takes them away again.
        car.carSpeeder.IsKinematic = false;
        car.carSpeeder.GravityScale = 1f;
        DrivingScene.Sprites(car)[0].Enabled = true;
        car.fuelTime = 50f;
        car.abxx = true;
        level.Frames(1);
        AssertFrozenAndHidden(car);
        Assert.Equal(0f, car.fuelTime);
        Assert.False(car.abxx);

        var afterReset = car.carSpeeder.Position;
        level.Frames(60);
        AssertFrozenAndHidden(car);
        Assert.Equal(afterReset, car.carSpeeder.Position);
        Assert.Equal(0f, car.fuelTime);
    }

    private static void AssertFrozenAndHidden(engine car)
    {
        Assert.All(DrivingScene.Bodies(car), body =>
        {
            Assert.True(body.IsKinematic, body.GameObject.Name);
            Assert.Equal(0f, body.GravityScale);
        });
        Assert.All(DrivingScene.Sprites(car), sprite => Assert.False(sprite.Enabled));
    }
}

using System.Numerics;
using static Roadsketch.Engine.Tests.Physics.PhysicsKit;

namespace Roadsketch.Engine.Tests.Physics;

public class WheelJointTests
{
    [Theory]
    [InlineData(-640f)]
    [InlineData(640f)]
    public void A_two_wheel_car_drives_at_about_motor_speed_times_wheel_radius(float motorSpeed)
    {
        TestCar? car = null;
        var rt = Boot((r, s) =>
        {
            FlatGround(r, s, 200f);
            car = Car(r, s, 0f, motorSpeed);
        });
        Run(rt, 60);
        float direction = -MathF.Sign(motorSpeed);
        float expected = MathF.Abs(motorSpeed) * Angles.DegToRad * 0.5f;
        // Once up to speed, it keeps one direction and the speed the motor allows. The undamped suspension
        // rocks the body, so the speed is measured over whole seconds.
        for (int second = 0; second < 3; second++)
        {
            float start = car!.Body.Position.X;
            for (int i = 0; i < 60; i++)
            {
                rt.Frame();
                Assert.True(car.Body.Velocity.X * direction > 0f, $"moving backwards in second {second}");
            }
            Assert.Equal(expected, (car.Body.Position.X - start) * direction, 0.3f);
        }
        Assert.Equal(motorSpeed, car!.Rear.JointSpeed, 20f);
        Assert.Equal(motorSpeed, car!.Front.JointSpeed, 20f);
        // The car stays upright on its wheels.
        Assert.Equal(0f, car!.Body.Rotation, 3f);
        Assert.InRange(car!.Body.Position.Y, 1.1f, 1.3f);
    }

    [Fact]
    public void The_motor_switch_lets_the_car_roll_out_and_a_new_motor_setting_switches_it_on_again()
    {
        TestCar? car = null;
        var rt = Boot((r, s) =>
        {
            FlatGround(r, s, 200f);
            car = Car(r, s, 0f, -640f);
        });
        Run(rt, 120);
        car!.Rear.UseMotor = false;
        car!.Front.UseMotor = false;
        float before = car!.Body.Velocity.X;
        Run(rt, 30);
        // Free wheels keep rolling: no motor braking it to a stop.
        Assert.True(car!.Body.Velocity.X > before * 0.8f, $"{car!.Body.Velocity.X} after {before}");

        car!.Rear.Motor = new JointMotor2D(0f, 10000f);
        car!.Front.Motor = new JointMotor2D(0f, 10000f);
        Assert.True(car!.Rear.UseMotor);
        Run(rt, 60);
        float held = car.Body.Position.X;
        Run(rt, 30);
        Assert.Equal(held, car.Body.Position.X, 0.2f);
    }

    [Fact]
    public void Suspension_frequency_0_gives_a_rigid_axle_and_a_spring_again_when_set_back()
    {
        TestCar? car = null;
        var rt = Boot((r, s) =>
        {
            FlatGround(r, s, 200f);
            car = Car(r, s, 0f, 0f, frequency: 0f);
            car.Rear.UseMotor = false;
            car.Front.UseMotor = false;
        });
        Run(rt, 120);
        // The body stays where the anchors hold it above the wheels: it does not sink onto them.
        Assert.Equal(1.25f, car!.Body.Position.Y, 0.02f);
        Assert.Equal(0f, car!.Rear.JointTranslation);

        // A soft spring lets the body sag under its weight (about half a metre at 1 Hz for this light car).
        car!.Rear.Suspension = new JointSuspension2D(1f, 1f, 90f);
        car.Front.Suspension = new JointSuspension2D(1f, 1f, 90f);
        Run(rt, 240);
        Assert.InRange(car.Body.Position.Y, 0.6f, 1.1f);
        Assert.Equal(1.25f - car.Body.Position.Y, car.Rear.JointTranslation, 0.02f);

        // Back to rigid: the axle is remade where the wheel now is.
        car.Rear.Suspension = new JointSuspension2D(0f, 0f, 0f);
        Assert.Equal(0f, car.Rear.JointTranslation);
        Run(rt, 10);
        Assert.True(car.Rear.IsInSimulation);
    }

    [Fact]
    public void A_joint_whose_wheel_is_made_later_waits_for_it()
    {
        WheelJoint2D? joint = null;
        GameObject? wheelObject = null;
        var rt = Boot((r, s) =>
        {
            var body = Box(r, s, "body", new Vector2(0f, 5f), new Vector2(2f, 0.5f));
            wheelObject = Make(r, s, "wheel", new Vector2(0f, 4f));
            wheelObject.SetActive(false);
            var wheel = wheelObject.AddComponent<Rigidbody2D>();
            wheelObject.AddComponent<CircleCollider2D>();
            joint = body.GameObject.AddComponent<WheelJoint2D>();
            joint.ConnectedBody = wheel;
            joint.Anchor = new Vector2(0f, -1f);
        });
        Run(rt, 3);
        Assert.False(joint!.IsInSimulation);
        wheelObject!.SetActive(true);
        rt.Frame();
        Assert.True(joint.IsInSimulation);
    }
}

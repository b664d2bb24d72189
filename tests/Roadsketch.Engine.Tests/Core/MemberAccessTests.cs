/*
 * Drives members found in a MemberTable through many uses in a row, so that values and errors are
 * checked both on the first use and once a member is busy. Sample covers an int, a nullable, an
 * enum, a string, a component reference and a property that refuses some values; Typed covers
 * values of the wrong type. Members are looked up once by name and kept for the whole loop.
 */
using Roadsketch.Engine;

namespace Roadsketch.Engine.Tests.Core;

// A member is read and written through reflection at first and through compiled code once it is busy: scene
// files and copies must see the same behaviour on either side of that switch.
public class MemberAccessTests
{
    public enum Mood { Calm, Cross }

    public sealed class Sample : Component
    {
        public int count;
        public float? maybe;
        public Mood mood;
        public string? label;
        public Component? target;
        private float _speed;

        /// <summary>
        /// The setter throws before it stores, so a refused value leaves the old speed in place.
        /// NaN is refused as well, since NaN &gt;= 0 is false.
        /// </summary>
        public float Speed
        {
            get => _speed;
            set => _speed = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "not below 0");
        }
    }

    [Fact]
    public void Members_read_write_and_fail_alike_before_and_after_they_are_compiled()
    {
        var table = MemberTable.For(typeof(Sample));
        MemberTable.Member M(string name) => table.Find(name) ?? throw new InvalidOperationException(name);
        var (count, maybe, mood, label, target, speed) = (M("count"), M("maybe"), M("mood"), M("label"), M("target"), M("Speed"));
        var sample = new Sample();
        var other = new Sample();

        for (int use = 0; use < 300; use++)
        {
            count.Set(sample, use);
            maybe.Set(sample, use % 2 == 0 ? null : 1.5f);
            mood.Set(sample, use % 2 == 0 ? Mood.Cross : Mood.Calm);
            label.Set(sample, $"n{use}");
            target.Set(sample, use % 3 == 0 ? null : other);
            speed.Set(sample, (float)use);
            Assert.Equal(use, count.Get(sample));
            Assert.Equal(use % 2 == 0 ? null : 1.5f, maybe.Get(sample));
            Assert.Equal(use % 2 == 0 ? Mood.Cross : Mood.Calm, mood.Get(sample));
            Assert.Equal($"n{use}", label.Get(sample));
            Assert.Same(use % 3 == 0 ? null : other, target.Get(sample));
            Assert.Equal((float)use, speed.Get(sample));

            // A null sets a value type's default; the member's own error comes out as it is thrown.
            count.Set(sample, null);
            Assert.Equal(0, sample.count);
            // The setter's own exception type is expected here, not the TargetInvocationException
            // that a reflection call wraps errors in by default.
            var refused = Assert.Throws<ArgumentOutOfRangeException>(() => speed.Set(sample, -1f));
            Assert.Contains("not below 0", refused.Message);
            Assert.Equal((float)use, sample.Speed);
        }
    }

    public sealed class Typed : Component
    {
        public int count;
        public string? label;
    }

    [Fact]
    public void A_value_of_another_type_is_refused_alike_on_the_first_use_and_once_busy()
    {
        var table = MemberTable.For(typeof(Typed));
        var (count, label) = (table.Find("count")!, table.Find("label")!);
        var typed = new Typed();
        for (int use = 0; use < 100; use++)
        {
            // 2.5 is a double and must not be rounded to fit the int, nor 7 turned into text. Good
            // and bad values alternate, so refusals are seen at each use count.
            Assert.Throws<InvalidCastException>(() => count.Set(typed, 2.5));
            Assert.Throws<InvalidCastException>(() => label.Set(typed, 7));
            count.Set(typed, use);
            label.Set(typed, "x");
        }
        Assert.Equal(99, typed.count);
    }
}

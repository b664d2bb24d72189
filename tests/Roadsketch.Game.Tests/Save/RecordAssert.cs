using System.Reflection;

namespace Roadsketch.Game.Tests.Save;

internal static class RecordAssert
{
    /// <summary>Every public field of <paramref name="expected"/> has the same value in <paramref name="actual"/>, matched by name.</summary>
    public static void SameFields(object expected, object? actual)
    {
        Assert.NotNull(actual);
        foreach (var field in expected.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var other = actual.GetType().GetField(field.Name, BindingFlags.Public | BindingFlags.Instance);
            Assert.True(other is not null, $"no field {field.Name} in {actual.GetType().Name}");
            Assert.True(Equals(field.GetValue(expected), other.GetValue(actual)),
                $"{field.Name}: expected {field.GetValue(expected)}, got {other.GetValue(actual)}");
        }
    }
}

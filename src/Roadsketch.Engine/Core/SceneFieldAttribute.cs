namespace Roadsketch.Engine;

/// <summary>Lets scene files set (and copies carry) a non-public field.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneFieldAttribute : Attribute;

/// <summary>Keeps a public field or property out of scene files and copies: runtime state, not configuration.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RuntimeStateAttribute : Attribute;

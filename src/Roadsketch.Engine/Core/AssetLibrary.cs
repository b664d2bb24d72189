namespace Roadsketch.Engine;

/// <summary>Named assets made in code (sound clips, say) that scene files refer to as $name.</summary>
public sealed class AssetLibrary
{
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);

    public void Register(string name, object asset) => _assets[name] = asset;

    public bool TryGet(string name, out object? asset) => _assets.TryGetValue(name, out asset);

    public T Get<T>(string name) where T : class =>
        _assets.TryGetValue(name, out var a) && a is T t ? t : throw new KeyNotFoundException($"no asset {typeof(T).Name} '{name}'");

    public IEnumerable<string> Names => _assets.Keys;
}

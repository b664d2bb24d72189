namespace Roadsketch.Engine;

/// <summary>Ids inside included prefabs are the include's id, a slash, and the prefab's own id.</summary>
internal static class SceneIds
{
    public static string Join(string prefix, string id) => prefix.Length == 0 ? id : prefix + "/" + id;
}

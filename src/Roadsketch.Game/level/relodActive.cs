using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>The level's lives counter, with the reload screen and the parent of the crash colliders.</summary>
public class relodActive : Behaviour
{
    public Canvas? relodScreenFalse;
    public GameObject? trees;
    public float helth = 3f;

    private readonly List<gameOverScript> _colliders = new();

    /// <summary>Spends a life: every active crash collider under <see cref="trees"/> learns of it (those that caused
    /// a crash disarm), the reload screen goes and time runs again. The caller checks that lives are left.</summary>
    public void relodActivePanel()
    {
        helth -= 1f;
        if (trees is not null)
        {
            _colliders.Clear();
            trees.GetComponentsInChildren(_colliders);
            foreach (var collider in _colliders)
                if (collider.Enabled && !collider.IsDestroyed) collider.distroyEnable1 = true;
        }
        if (relodScreenFalse is not null) relodScreenFalse.Enabled = false;
        Time.TimeScale = 1f;
    }
}

namespace Roadsketch.Engine;

/// <summary>A component that can be switched on and off; a switched-off behaviour gets no frame calls.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (GameObjectOrNull is not null) Runtime.OnBehaviourSwitched(this);
        }
    }

    internal GameObject? GameObjectOrNull => IsAttached ? GameObject : null;

    internal override bool IsSwitchedOn => _enabled;
}

using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>A second call for a button: when <see cref="button"/> is clicked, <see cref="method"/> (public, no
/// arguments) is called on <see cref="target"/> as well as the button's own.</summary>
public class ClickRelay : Behaviour
{
    public Button? button;
    public Component? target;
    public string method = "";

    private Action? _call;

    protected override void Start()
    {
        if (button is null || target is null) return;
        var info = UiBinding.FindMethod(target.GetType(), method);
        if (info is null)
        {
            Runtime.Log.Line($"{this}: {target.GetType().Name} has no public method {method}() to call");
            return;
        }
        _call = (Action)Delegate.CreateDelegate(typeof(Action), target, info);
        button.Clicked += Relay;
    }

    private void Relay()
    {
        if (_call is not null && target is { IsDestroyed: false } && !IsDestroyed) _call();
    }
}

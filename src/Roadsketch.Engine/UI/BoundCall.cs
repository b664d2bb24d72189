namespace Roadsketch.Engine;

/// <summary>A control's call to a component method by name, bound once into a delegate and re-bound only when the
/// target or the name changes (copies re-bind to their own targets on first use).</summary>
internal sealed class BoundCall
{
    private Component? _target;
    private string? _method;
    private Action? _action;
    private bool _reported;

    public void Invoke(Component owner, Component? target, string? method)
    {
        if (target is null || string.IsNullOrEmpty(method) || target.IsDestroyed) return;
        if (!ReferenceEquals(target, _target) || !string.Equals(method, _method, StringComparison.Ordinal))
        {
            _target = target;
            _method = method;
            _reported = false;
            var info = UiBinding.FindMethod(target.GetType(), method);
            _action = info is null ? null : (Action?)Delegate.CreateDelegate(typeof(Action), target, info, false);
        }
        if (_action is null)
        {
            if (!_reported) owner.Runtime.Log.Line($"{owner}: {target.GetType().Name} has no public method {method}() to call");
            _reported = true;
            return;
        }
        owner.Runtime.Guard(owner, _action);
    }
}

namespace Moonpetal.Game.Ui;

/// <summary>A value that tells its listeners when it really changes.</summary>
public sealed class ReactiveProperty<T>(T initial)
{
    private T _value = initial;

    public event Action<T>? OnChanged;

    public T Value
    {
        get => _value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(_value, value)) return;
            _value = value;
            OnChanged?.Invoke(value);
        }
    }
}

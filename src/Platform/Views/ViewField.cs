using System.Reflection;

namespace Ostrelan.Platform.Views;

/// <summary>Names the method of the view that runs when this field's value changes.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ChangeHandlerAttribute : Attribute
{
    public ChangeHandlerAttribute(string methodName)
    {
        MethodName = methodName;
    }

    public string MethodName { get; }
}

/// <summary>A view field seen without its type: the view wires and copies its fields through this.</summary>
public interface IViewField
{
    object? BoxedValue { get; }

    /// <summary>Whether a value was assigned since the field was made (defaults included).</summary>
    bool IsSet { get; }

    internal void Attach(View owner, string? handler);

    internal IViewField CloneField();
}

/// <summary>
/// An observable value of a view. Assigning a different value notifies the observers and runs the view's
/// change handler; before the view is initialised the handler is held and run once after initialisation,
/// so handlers always see an initialised view. Assigning an equal value does nothing.
/// </summary>
public sealed class ViewField<T> : IViewField
{
    private T _value;
    private View? _owner;
    private string? _handler;

    public ViewField(T initial = default!)
    {
        _value = initial;
    }

    /// <summary>Raised with the new value after each change (after the change handler).</summary>
    public event Action<T>? Changed;

    public T Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public bool IsSet { get; private set; }

    object? IViewField.BoxedValue => _value;

    public static implicit operator T(ViewField<T> field) => field._value;

    /// <summary>Stores the value without running the handler or the observers.</summary>
    public void SetWithoutNotify(T value)
    {
        _value = value;
        IsSet = true;
    }

    public override string ToString() => _value?.ToString() ?? "null";

    void IViewField.Attach(View owner, string? handler)
    {
        _owner = owner;
        _handler = handler;
    }

    IViewField IViewField.CloneField() => new ViewField<T>(_value) { IsSet = IsSet };

    private void Set(T value, bool notify)
    {
        IsSet = true;
        if (EqualityComparer<T>.Default.Equals(_value, value))
            return;
        _value = value;
        if (!notify)
            return;
        if (_owner is not null && _handler is not null)
            _owner.FieldChanged(_handler);
        var changed = Changed;
        if (changed is null)
            return;
        try
        {
            changed(value);
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e, _owner);
        }
    }
}

/// <summary>Finds the view fields of a view type and the change handlers they name, once per type.</summary>
internal static class ViewFieldCache
{
    private static readonly Dictionary<Type, (FieldInfo Field, string? Handler)[]> Fields = new();
    private static readonly Dictionary<(Type, string), MethodInfo?> Handlers = new();

    public static (FieldInfo Field, string? Handler)[] Of(Type type)
    {
        lock (Fields)
        {
            if (Fields.TryGetValue(type, out var found))
                return found;
            var list = new List<(FieldInfo, string?)>();
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (typeof(IViewField).IsAssignableFrom(f.FieldType))
                        list.Add((f, f.GetCustomAttribute<ChangeHandlerAttribute>()?.MethodName));
                }
            }

            found = list.ToArray();
            Fields[type] = found;
            return found;
        }
    }

    public static MethodInfo? Handler(Type type, string name)
    {
        lock (Handlers)
        {
            if (Handlers.TryGetValue((type, name), out var method))
                return method;
            method = null;
            for (var t = type; t is not null && method is null; t = t.BaseType)
                method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            Handlers[(type, name)] = method;
            return method;
        }
    }
}

namespace Engine.BehaviorTrees;

/// <summary>A named, typed value of a tree instance, shared by the tasks that name it.</summary>
public abstract class TreeVariable
{
    public string Name { get; internal set; } = "";
    public abstract Type ValueType { get; }
    public abstract object? GetValue();
    /// <summary>Sets the value; a value of another type is refused with an error.</summary>
    public abstract void SetValue(object? value);
    internal abstract TreeVariable Clone();

    /// <summary>The variable kinds an asset may declare, by their names there.</summary>
    internal static TreeVariable? Make(string kind) => kind switch
    {
        "int" => new TreeVariable<int>(),
        "float" => new TreeVariable<float>(),
        "bool" => new TreeVariable<bool>(),
        "string" => new TreeVariable<string?>(),
        "vector3" => new TreeVariable<Vector3>(),
        "gameobject" => new TreeVariable<GameObject?>(),
        "object" => new TreeVariable<object?>(),
        _ => null,
    };
}

public sealed class TreeVariable<T> : TreeVariable
{
    public T Value = default!;

    public override Type ValueType => typeof(T);

    public override object? GetValue() => Value;

    public override void SetValue(object? value)
    {
        if (value is T t) Value = t;
        else if (value == null && default(T) == null) Value = default!;
        else throw new ArgumentException($"variable '{Name}' holds {typeof(T).Name}, not {value?.GetType().Name ?? "null"}");
    }

    internal override TreeVariable Clone() => new TreeVariable<T> { Name = Name, Value = Value };

    public override string ToString() => $"{Name} = {Value}";
}

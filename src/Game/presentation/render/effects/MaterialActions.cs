using dataconfig;
using Engine;

/// <summary>
/// A setter bound to one material property that writes only a changed value, so an action that runs every frame
/// does not touch the material while its value stays.
/// </summary>
public abstract class MaterialPropertySetter<T>
{
    public readonly Material? mat;
    public readonly string propertyName;

    protected MaterialPropertySetter(Material? mat, string propertyName)
    {
        this.mat = mat;
        this.propertyName = propertyName;
    }

    /// <summary>Writes the value when it differs from the material's; tells whether it wrote.</summary>
    public bool Set(T value)
    {
        if (mat == null || Same(Read(mat), value)) return false;
        Write(mat, value);
        return true;
    }

    protected abstract T Read(Material m);

    protected abstract void Write(Material m, T value);

    protected virtual bool Same(T current, T value) => EqualityComparer<T>.Default.Equals(current, value);
}

/// <summary>The float action of the material operations: its setter over one property.</summary>
public class MaterialFloatAction : MaterialPropertySetter<float>
{
    public MaterialFloatAction(Material? mat, string propertyName) : base(mat, propertyName) { }
    protected override float Read(Material m) => m.GetFloat(propertyName);
    protected override void Write(Material m, float value) => m.SetFloat(propertyName, value);
}

public class MaterialIntAction : MaterialPropertySetter<int>
{
    public MaterialIntAction(Material? mat, string propertyName) : base(mat, propertyName) { }
    protected override int Read(Material m) => m.GetInt(propertyName);
    protected override void Write(Material m, int value) => m.SetInt(propertyName, value);
}

public class MaterialColorAction : MaterialPropertySetter<Color>
{
    public MaterialColorAction(Material? mat, string propertyName) : base(mat, propertyName) { }
    protected override Color Read(Material m) => m.GetColor(propertyName);
    protected override void Write(Material m, Color value) => m.SetColor(propertyName, value);
}

public class MaterialTextureAction : MaterialPropertySetter<Texture?>
{
    public MaterialTextureAction(Material? mat, string propertyName) : base(mat, propertyName) { }
    protected override Texture? Read(Material m) => m.GetTexture(propertyName);
    protected override void Write(Material m, Texture? value) => m.SetTexture(propertyName, value);
    // a different object, not an equal one
    protected override bool Same(Texture? current, Texture? value) => ReferenceEquals(current, value);
}

/// <summary>The extra effect an equipment adds to a skill's performance.</summary>
public class ExtraEffectData
{
    public ulong equipid;
    public uint level;
    public ExtraEffectConf extraConfig;
}


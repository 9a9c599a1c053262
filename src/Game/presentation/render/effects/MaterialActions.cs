using dataconfig;
using Engine;

/// <summary>
/// Writes one value into one material property, through a setter that writes only a changed value (an action
/// that runs every frame leaves the material alone while its value stays). A timeline material track drives it
/// from a 4-vector.
/// </summary>
public abstract class MaterialControlAction
{
    public abstract void Invoke(Vector4 value);

    /// <summary>The rest value, or the blend from <c>vector0</c> to <c>vector1</c> by the weight clamped to 0..1.</summary>
    public virtual void Invoke_ctrl(MaterialControl control, float weight, IExposedPropertyTable? resolver, bool isRevert)
    {
        if (isRevert)
        {
            Invoke(control.originValue);
            return;
        }
        Invoke(Vector4.Lerp(control.vector0, control.vector1, Math.Clamp(weight, 0f, 1f)));
    }

    /// <summary>The action of a property type, compared exactly ("int", "float", "color", "texture"); none for another.</summary>
    public static MaterialControlAction? CreateAction(Material? material, string? propertyName, string? type) => type switch
    {
        MaterialDefind.INT => new MaterialIntAction(material, propertyName ?? ""),
        MaterialDefind.FLOAT => new MaterialFloatAction(material, propertyName ?? ""),
        MaterialDefind.COLOR => new MaterialColorAction(material, propertyName ?? ""),
        MaterialDefind.TEXTURE => new MaterialTextureAction(material, propertyName ?? ""),
        _ => null,
    };
}

public abstract class MaterialControlAction<T> : MaterialControlAction
{
    public readonly Material? mat;
    public readonly string propertyName;

    protected MaterialControlAction(Material? mat, string propertyName)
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

public class MaterialFloatAction : MaterialControlAction<float>
{
    public MaterialFloatAction(Material? mat, string propertyName) : base(mat, propertyName) { }
    public override void Invoke(Vector4 value) => Set(value.X);
    protected override float Read(Material m) => m.GetFloat(propertyName);
    protected override void Write(Material m, float value) => m.SetFloat(propertyName, value);
}

public class MaterialIntAction : MaterialControlAction<int>
{
    public MaterialIntAction(Material? mat, string propertyName) : base(mat, propertyName) { }
    // towards zero: 2.7 writes 2, -2.7 writes -2
    public override void Invoke(Vector4 value) => Set((int)value.X);
    protected override int Read(Material m) => m.GetInt(propertyName);
    protected override void Write(Material m, int value) => m.SetInt(propertyName, value);
}

public class MaterialColorAction : MaterialControlAction<Color>
{
    public MaterialColorAction(Material? mat, string propertyName) : base(mat, propertyName) { }
    public override void Invoke(Vector4 value) => Set(new Color(value.X, value.Y, value.Z, value.W));
    protected override Color Read(Material m) => m.GetColor(propertyName);
    protected override void Write(Material m, Color value) => m.SetColor(propertyName, value);
}

public class MaterialTextureAction : MaterialControlAction<Texture?>
{
    public MaterialTextureAction(Material? mat, string propertyName) : base(mat, propertyName) { }
    public override void Invoke(Vector4 value) { }

    /// <summary>The rest texture, or the one the control's reference resolves to (none clears it); the weight is not used.</summary>
    public override void Invoke_ctrl(MaterialControl control, float weight, IExposedPropertyTable? resolver, bool isRevert)
        => Set(isRevert ? control.originTex : control.tex.Resolve(resolver));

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


using System.Globalization;
using System.Reflection;
using System.Reflection.Emit;

public delegate void SetFieldHandle(object? obj, object? value);

public delegate object? GetFieldHandle(object? obj);

public delegate object ObjectActivator();

/// <summary>One calling surface for a field of a type: its descriptor plus cached compiled accessors.</summary>
public class MonoFieldInfo
{
    public FieldInfo field;
    public Type type;
    public SetFieldHandle? _Set;
    public GetFieldHandle? _Get;

    static readonly Dictionary<FieldInfo, SetFieldHandle> FieldSetDict = new();
    static readonly Dictionary<FieldInfo, GetFieldHandle> FieldGetDict = new();

    public MonoFieldInfo(Type type, FieldInfo field)
    {
        this.type = type;
        this.field = field;
    }

    public string Name => this.field.Name;
    public Type FieldType => this.field.FieldType;
    public bool IsPrivate => this.field.IsPrivate;
    public bool IsFamily => this.field.IsFamily;
    public Type OwnerType => type;

    public object? GetValue(object? obj) => field.GetValue(obj);

    public void SetValue(object? obj, object? value) => field.SetValue(obj, value);

    public void SetValue(object? obj, object? value, BindingFlags invokeAttr, Binder? binder, CultureInfo? culture)
        => field.SetValue(obj, value, invokeAttr, binder, culture);

    public object[] GetCustomAttributes(Type attributeType, bool inherit) => field.GetCustomAttributes(attributeType, inherit);

    public override string ToString() => field.ToString() ?? "";

    public override int GetHashCode() => field.GetHashCode();

    public override bool Equals(object? obj) => obj is MonoFieldInfo m && m.field.Equals(field);

    /// <summary>A compiled setter of the field, built on first use and kept for the process.</summary>
    public static SetFieldHandle GetSetHandler(Type type, FieldInfo field)
    {
        if (FieldSetDict.TryGetValue(field, out var h)) return h;
        var dm = new DynamicMethod("Field.Set", null, new[] { typeof(object), typeof(object) }, type, true);
        var il = dm.GetILGenerator();
        if (!field.IsStatic)
        {
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(field.DeclaringType!.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, field.DeclaringType);
        }
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(field.FieldType.IsValueType ? OpCodes.Unbox_Any : OpCodes.Castclass, field.FieldType);
        il.Emit(field.IsStatic ? OpCodes.Stsfld : OpCodes.Stfld, field);
        il.Emit(OpCodes.Ret);
        h = (SetFieldHandle)dm.CreateDelegate(typeof(SetFieldHandle));
        FieldSetDict[field] = h;
        return h;
    }

    /// <summary>A compiled getter of the field (value types boxed), built on first use and kept for the process.</summary>
    public static GetFieldHandle GetGetHandler(Type type, FieldInfo field)
    {
        if (FieldGetDict.TryGetValue(field, out var h)) return h;
        var dm = new DynamicMethod("Field.Get", typeof(object), new[] { typeof(object) }, type, true);
        var il = dm.GetILGenerator();
        if (field.IsStatic) il.Emit(OpCodes.Ldsfld, field);
        else
        {
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(field.DeclaringType!.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, field.DeclaringType);
            il.Emit(OpCodes.Ldfld, field);
        }
        if (field.FieldType.IsValueType) il.Emit(OpCodes.Box, field.FieldType);
        il.Emit(OpCodes.Ret);
        h = (GetFieldHandle)dm.CreateDelegate(typeof(GetFieldHandle));
        FieldGetDict[field] = h;
        return h;
    }
}

/// <summary>Creates objects of a type through its parameterless constructor.</summary>
public class MonoConstructorInfo
{
    public ConstructorInfo ctor;
    public ObjectActivator? activator;

    static readonly Dictionary<Type, ObjectActivator> ctorMap = new();

    public MonoConstructorInfo(Type type, ConstructorInfo ctor) => this.ctor = ctor;

    public object Invoke() => ctor.Invoke(null);

    /// <summary>The parameterless instance constructor (also non-public ones when asked); raises for types that cannot be made.</summary>
    public static ConstructorInfo GetCtor(Type type, bool nonPublic)
    {
        if (type is { ContainsGenericParameters: true }) throw new ArgumentException(type.Name + " is an open generic type", nameof(type));
        CheckType(type);
        CheckAbstractType(type);
        var flags = BindingFlags.Instance | BindingFlags.Public | (nonPublic ? BindingFlags.NonPublic : 0);
        return type.GetConstructor(flags, null, CallingConventions.Any, Type.EmptyTypes, null)
               ?? throw new MissingMethodException("Default constructor not found. .ctor() of " + type.Name);
    }

    static void CheckType(Type? type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type == typeof(TypedReference) || type == typeof(ArgIterator) || type == typeof(void) || type == typeof(RuntimeArgumentHandle))
            throw new NotSupportedException(string.Format("CreateInstance cannot be used to create this type ({0}).", type.FullName));
    }

    static void CheckAbstractType(Type type)
    {
        if (type.IsAbstract) throw new MissingMemberException(string.Format("Cannot create an abstract class '{0}'.", type.FullName));
    }

    /// <summary>A compiled creator for the type, built on first use and kept for the process.</summary>
    public static ObjectActivator SaveActivator(Type type, ConstructorInfo ctor)
    {
        if (ctorMap.TryGetValue(type, out var a)) return a;
        var dm = new DynamicMethod("CreateInstance", typeof(object), Type.EmptyTypes, type, true);
        var il = dm.GetILGenerator();
        il.Emit(OpCodes.Newobj, ctor);
        if (type.IsValueType) il.Emit(OpCodes.Box, type);
        il.Emit(OpCodes.Ret);
        a = (ObjectActivator)dm.CreateDelegate(typeof(ObjectActivator));
        ctorMap[type] = a;
        return a;
    }
}

/// <summary>Property reads for the protocol message serialiser.</summary>
public class PropertyGetMethod
{
    /// <summary>The property's value through its public getter; false (logged) when it has none.</summary>
    public static object? GetValueNew(PropertyInfo prop, object? target)
    {
        var getter = prop.GetGetMethod();
        if (getter != null) return getter.Invoke(target, null);
        if (prop.PropertyType.Name != "Boolean")
            ReleaseLogger.LogError("PropertyGetMethod", 1, "Admin", "GetGetMethod property type is:" + prop.GetType().Name);
        return false;
    }
}

/*
 * Caches the sibling components of one game object so that repeated reads skip the lookup.
 * ComponentEx.Set does the work: it takes a component, or an object through its transform, and
 * fills the properties from that component's game object. BehaviourEx holds one such cache and
 * runs Set on itself before each property read, so the first read fills it and no setup call is
 * needed.
 */
using Engine;

namespace Nedra;

/// <summary>One component's object, transform and standard sibling components, looked up once.</summary>
public class ComponentEx
{
    public Component? com;

    public ComponentEx() { }

    public ComponentEx(GameObject go) => Set(go);

    public ComponentEx(Component c) => Set(c);

    public virtual Animation? animation { get; set; }
    public virtual Camera? camera { get; set; }
    public virtual Collider? collider { get; set; }
    // no physics forces or joints in this engine: found by type name when a package adds them
    public virtual Component? constantForce { get; set; }
    public virtual GameObject? gameObject { get; set; }
    public virtual Component? hingeJoint { get; set; }
    public virtual Light? light { get; set; }
    public virtual ParticleSystem? particleSystem { get; set; }
    public virtual Renderer? renderer { get; set; }
    public virtual Rigidbody? rigidbody { get; set; }
    public virtual Transform? transform { get; set; }
    public virtual MeshFilter? meshFilter { get; set; }

    public virtual Mesh? mesh => meshFilter ? meshFilter!.sharedMesh : null;

    /// <summary>
    /// The transform stands for the object, so com holds the transform, and a later Set with
    /// another component of the same object looks everything up again.
    /// </summary>
    public void Set(GameObject go) => Set(go.transform);

    public void Set(Component c)
    {
        // The same component returns at once, which keeps the call cheap on every property read; a
        // sibling added after the fill is not seen until Set gets a different component.
        if (com == c) return;
        com = c;
        // Typed as Component, c gives the base member here, not the hiding gameObject of
        // BehaviourEx, which would answer from the cache still being filled.
        var go = c.gameObject;
        gameObject = go;
        transform = c.transform;
        meshFilter = go.GetComponent<MeshFilter>();
        animation = go.GetComponent<Animation>();
        camera = go.GetComponent<Camera>();
        collider = go.GetComponent<Collider>();
        constantForce = go.GetComponent("ConstantForce");
        hingeJoint = go.GetComponent("HingeJoint");
        light = go.GetComponent<Light>();
        particleSystem = go.GetComponent<ParticleSystem>();
        renderer = go.GetComponent<Renderer>();
        rigidbody = go.GetComponent<Rigidbody>();
    }

    public T? GetComponent<T>() where T : class => gameObject ? gameObject!.GetComponent<T>() : null;

    public T? GetComponentInChildren<T>() where T : class => gameObject ? gameObject!.GetComponentInChildren<T>() : null;

    public T[] GetComponentsInChildren<T>() where T : class => gameObject ? gameObject!.GetComponentsInChildren<T>() : [];
}

/// <summary>A scripted component that answers its standard parts through a cache filled on first use.</summary>
public class BehaviourEx : MonoBehaviour
{
    public readonly ComponentEx cache = new();

    ComponentEx C
    {
        get
        {
            cache.Set(this);
            return cache;
        }
    }

    public Animation? animation => C.animation;
    public Camera? camera => C.camera;
    public Collider? collider => C.collider;
    public Component? constantForce => C.constantForce;
    public new GameObject gameObject => C.gameObject!;
    public Component? hingeJoint => C.hingeJoint;
    public Light? light => C.light;
    public Renderer? renderer => C.renderer;
    public Rigidbody? rigidbody => C.rigidbody;
    public new Transform transform => C.transform!;
    public MeshFilter? meshFilter => C.meshFilter;
    public Mesh? mesh => C.mesh;
}

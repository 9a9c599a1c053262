// The global effect switches the scripts flip through Util (CloseEffect, NotPlayEffect). They sit in the classes
// whose code reads them; those classes grow around them as the effect, actor-effect and missile code is written.

/// <summary>The per-actor effect controller; for now only its global switch.</summary>
public class ActorEffectCtrl
{
    /// <summary>Whether actors show their effects.</summary>
    public static bool isShowEffect = true;
}

/// <summary>The missile manager; for now only its two effect switches.</summary>
public class MissileMgr
{
    /// <summary>Whether missiles get a visual effect.</summary>
    public static bool showEffect = true;

    /// <summary>Whether missile effects play.</summary>
    public static bool playEffect = true;
}

using Engine;
using NS_Actor;
using NS_Beast;

namespace Client;

/// <summary>
/// The beasts page: the sample monsters made ahead through the preload host (a client request of 3 makes 6) and one
/// taken and handed back; the sample hero with its divine beast and its pet from the actor factory; the beast dies
/// once (a second blow kills nothing) and revives. Each step is logged.
/// </summary>
public static class SampleBeastStage
{
    public const int Monster = 200002, SampleBeast = 600001, SamplePet = 700001;
    public const ulong HeroId = 9201, BeastId = 9202, PetId = 9203;

    static void Log(string text) => ReleaseLogger.Log("Sample", 3, "Sample", "beasts: " + text);

    public static void Stage()
    {
        // the page is staged before the kernel binds its factory: it uses one of its own
        var factory = Framework.GameKernel.GetActorFactory();
        if (factory == null)
        {
            factory = new ActorFactory();
            factory.Initialize();
        }
        // the hero's figure first: it reads the actors package before the resource manager holds it
        var hero = new GameObject("SampleBeastHero");
        hero.transform.position = new Vector3(-0.6f, 0f, -2.6f);
        hero.transform.rotation = Quat.LookRotation(new Vector3(0.3f, 0f, -1f));
        (SampleCameraActor.HeroModel() ?? SampleCameraActor.BlockFigure()).transform.SetParent(hero.transform, false);
        Preload();

        var record = BeastData.Get();
        record.m_belongID = HeroId;
        var beast = factory.CreateActorSyncByType((int)ActorFactory.ActorType.TYPE_BEAST, BeastId, SampleBeast, record, null, -1) as Beast;
        var pet = factory.CreateActorSyncByType((int)ActorFactory.ActorType.TYPE_PET, PetId, SamplePet, null, null, -1);
        if (beast?.m_transform == null || pet?.m_transform == null)
        {
            ReleaseLogger.LogWarning("Sample", 3, "Sample", "beasts: the sample beast or pet did not load");
            return;
        }
        beast.m_transform.position = new Vector3(0.7f, 0f, -2.9f);
        beast.m_transform.rotation = Quat.LookRotation(new Vector3(-0.4f, 0f, -1f));
        pet.m_transform.position = new Vector3(0.05f, 0f, -2.0f);
        pet.m_transform.rotation = Quat.LookRotation(new Vector3(0f, 0f, -1f));
        LevelActorMgr.Instance.AddActor(beast, BeastId);
        Log($"beast {beast.GetConfigID()} of {record.m_belongID} with {beast.m_data!.Hp}/{beast.m_data.MaxHp} hp, model {beast.m_modelObj?.name}; pet {pet.m_modelObj?.name}");

        int deaths = 0;
        Callback<IActor> onDeath = a => deaths++;
        Messenger.AddListener(Beast.MSG_BEAST_DEATH, onDeath);
        beast.Damage(1, -1000, null, 0, false, true, null, false);
        bool again = beast.Damage(1, -1000, null, 0, false, true, null, false);
        Messenger.RemoveListener(Beast.MSG_BEAST_DEATH, onDeath);
        Log($"the beast died {deaths} time(s), a second blow taken: {again}");
        beast.Realive();
        beast.m_data.Hp = unchecked((long)beast.m_data.MaxHp);
        Log($"the beast revived: dead {beast.IsDied}, {beast.m_data.Hp} hp");
        beast.Stand();
        pet.Stand();
    }

    static void Preload()
    {
        var made = new List<string>();
        Zorv.PreloadHooks.Host.PreCreateObject(new Dictionary<int, int> { [Monster] = 3 }, false, made.Add, 1f);
        var pool = MonsterPreload.Instance;
        Log($"pre-created {pool.Count(Monster)} of monster {Monster} for a request of 3 ({string.Join(", ", made)})");
        var taken = pool.PopIObjectInPool(Monster);
        if (taken == null) return;
        Log($"took monster {taken.GetID()} ({pool.Count(Monster)} left)");
        pool.PushIObjectInPool(taken);
        Log($"handed it back: listed again {pool.dictObjectList[Monster].Contains(taken)}, {pool.Count(Monster)} ready");
    }
}

/// <summary>The scene manager is the level objects' view of the scene state.</summary>
public partial class SceneMgr : NS_Level.ILevelSceneState { }

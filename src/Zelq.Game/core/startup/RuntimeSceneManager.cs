namespace Zelq.Game.Core.Startup;

/// <summary>The stack of scenes the game went through; the top is the scene that is shown.</summary>
public sealed class RuntimeSceneManager : PersistentSingleton<RuntimeSceneManager>
{
    public Stack<SceneIndex> sceneStack { get; } = new();

    protected override void OnAwake()
    {
        sceneStack.Clear();
        sceneStack.Push((SceneIndex)host.Scenes.ActiveSceneIndex);
    }

    /// <summary>Shows scene <paramref name="newIndex"/> on top of the current one.</summary>
    public void Push(SceneIndex newIndex)
    {
        sceneStack.Push(newIndex);
        Load();
    }

    /// <summary>Goes back one scene; with nothing left to go back to, the main menu.</summary>
    public void Pop()
    {
        sceneStack.TryPop(out _);
        if (sceneStack.Count == 0)
            sceneStack.Push(SceneIndex.MainMenu);
        Load();
    }

    public void Reload() => Load();

    public SceneIndex GetCurrent() => sceneStack.Peek();

    private void Load() => host.Scenes.LoadScene((int)sceneStack.Peek());
}

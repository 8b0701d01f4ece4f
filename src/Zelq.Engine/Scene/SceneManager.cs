namespace Zelq.Engine;

/// <summary>
/// Scenes by index. Loading a scene destroys everything under the scene root (nodes kept with
/// <see cref="Node.DontDestroyOnLoad"/> live under the persistent root and stay) and runs the
/// scene's builder. A load asked for during a frame happens at the start of the next frame.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost host;
    private readonly Dictionary<int, Action<GameHost>> builders = new();
    private int? pending;

    internal SceneManager(GameHost host) => this.host = host;

    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>Raised after a scene was built, with its index.</summary>
    public event Action<int>? SceneLoaded;
    /// <summary>Raised when the active scene changes, with the old and the new index.</summary>
    public event Action<int, int>? ActiveSceneChanged;

    public void Register(int index, Action<GameHost> build) => builders[index] = build;

    public bool IsRegistered(int index) => builders.ContainsKey(index);

    internal bool HasPending => pending != null;

    public void LoadScene(int index)
    {
        if (!builders.ContainsKey(index))
            throw new ArgumentOutOfRangeException(nameof(index), $"No scene is registered under index {index}.");
        pending = index;
    }

    /// <summary>Loads a scene now; used for the first scene, before frames run.</summary>
    public void LoadSceneNow(int index)
    {
        if (!builders.TryGetValue(index, out var build))
            throw new ArgumentOutOfRangeException(nameof(index), $"No scene is registered under index {index}.");
        pending = null;
        foreach (var node in host.SceneRoot.Children.ToArray())
            node.Destroy();
        int old = ActiveSceneIndex;
        ActiveSceneIndex = index;
        build(host);
        SceneLoaded?.Invoke(index);
        ActiveSceneChanged?.Invoke(old, index);
    }

    internal void ProcessPending()
    {
        if (pending is int index)
            LoadSceneNow(index);
    }
}

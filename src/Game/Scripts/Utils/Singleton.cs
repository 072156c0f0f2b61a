namespace Vexa;

/// <summary>A component of which one instance lives at a time; later ones remove themselves.</summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    public bool dontDestroyOnLoad;

    static T? _Instance;

    static Singleton() => Runtime.OnReset(static () => _Instance = null);

    /// <summary>The live instance, or null once it has been destroyed. Never searches, never creates.</summary>
    public static T? Instance => Alive(_Instance) ? _Instance : null;

    protected override void Awake()
    {
        if (Alive(_Instance))
        {
            Destroy(GetComponent<T>());
            return;
        }
        _Instance = (T)this;
        if (dontDestroyOnLoad) DontDestroyOnLoad(GameObject);
        AwakeSingleton();
    }

    protected virtual void AwakeSingleton() { }
}

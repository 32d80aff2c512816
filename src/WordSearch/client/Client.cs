using VPlugin.Data.Json;
using WordSearch.Engine;

namespace GameClient;

/// <summary>
/// The host of the client services: one persistent scene object named "Client" that owns the
/// configuration and the service modules for the life of the process. <see cref="Init"/>
/// initialises the modules one after another, each waiting for the previous one's completion.
/// While initialised, the host ends the analytics session and schedules the daily reminders when
/// the app is paused, and starts the session again and cancels the reminders on resume.
/// </summary>
public sealed partial class Client : Component
{
    public const string ObjectName = "Client";
    public const string StartScene = "Menu";

    /// <summary>The single host; null before <see cref="Create"/> and after its destruction.</summary>
    public static Client? Ins { get; private set; }

    /// <summary>There is a host and it has finished initialising.</summary>
    public static bool IsInited => Ins is { Inited: true };

    public bool Inited { get; private set; }

    /// <summary>The modules in initialisation order.</summary>
    public readonly List<BaseModule> modList = new();

    public ClientConfig Config { get; private set; } = null!;

    public NativeModule Native { get; private set; } = null!;
    public EventModule Event { get; private set; } = null!;
    public AdsModule Ads { get; private set; } = null!;
    public AnalytcsModule Analytcs { get; private set; } = null!;
    public NotificationModule Notification { get; private set; } = null!;

    private bool _initStarted;

    /// <summary>
    /// Creates the persistent object "Client" with the host on it, stores the host in
    /// <see cref="Ins"/> and returns it; the host has loaded its configuration.
    /// </summary>
    public static Client Create()
    {
        var node = new Node(ObjectName, App.World);
        App.DontDestroyOnLoad(node);
        var client = node.AddComponent<Client>();
        Ins = client;
        // Inside a scene build the component wakes only when the build closes; the caller needs
        // the configuration now.
        client.Attach();
        return client;
    }

    protected override void Awake() => Attach();

    private void Attach()
    {
        Ins ??= this;
        Config ??= ClientConfig.Load();
    }

    /// <summary>
    /// Registers the modules and initialises them in order; <paramref name="cb"/> is called once
    /// every module has completed and been told that all are ready. A second call is ignored.
    /// </summary>
    public void Init(Action? cb)
    {
        if (_initStarted)
        {
            Log.Warning("[Client] Init called again; ignored");
            return;
        }
        _initStarted = true;
        Log.Info("客户端开始初始化");
        Native = Register<NativeModule>();
        Event = Register<EventModule>();
        Ads = Register<AdsModule>();
        Analytcs = Register<AnalytcsModule>();
        RegisterLoginModule();
        Notification = Register<NotificationModule>();
        InitFrom(0, cb);
    }

    private T Register<T>() where T : class, BaseModule, new() => Add(new T());

    private T Add<T>(T module) where T : BaseModule
    {
        if (module is Component component)
            Node.AddComponent(component);
        modList.Add(module);
        return module;
    }

    /// <summary>Initialises the given modules instead of the game's (tests of the initialisation chain).</summary>
    internal void InitModules(Action? cb, params BaseModule[] modules)
    {
        _initStarted = true;
        foreach (var module in modules)
            Add(module);
        InitFrom(0, cb);
    }

    private void InitFrom(int index, Action? cb)
    {
        if (IsDestroyed)
            return;
        if (index == modList.Count)
        {
            foreach (var module in modList)
                module.Ready();
            Log.Info("客户端初始化结束");
            cb?.Invoke();
            Inited = true;
            return;
        }
        var current = modList[index];
        bool completed = false;
        current.Init(() =>
        {
            if (completed)
            {
                Log.Warning($"[Client] {current.GetType().Name} completed its initialisation twice; the second completion is ignored");
                return;
            }
            completed = true;
            InitFrom(index + 1, cb);
        });
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!IsInited || Ins != this)
            return;
        if (paused)
        {
            Analytcs.OnEnd();
            Notification.Register();
        }
        else
        {
            Analytcs.OnStart();
            Notification.Clean();
        }
    }

    protected override void OnDestroy()
    {
        foreach (var module in modList)
        {
            try
            {
                module.Destroy();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "[Client] destroying " + module.GetType().Name);
            }
        }
        // A configuration of a torn-down host must not keep receiving server configurations.
        Config?.Detach();
        if (Ins == this)
            Ins = null;
    }

    /// <summary>Destroys the host's object, and with it every module.</summary>
    public static new void Destroy() => App.Destroy(Ins?.Node);

    /// <summary>
    /// Destroys every root object of the current world (the host's too, which tears the modules
    /// down and clears <see cref="Ins"/>), then loads the start scene "Menu", whose root creates a
    /// new host.
    /// </summary>
    public static void RestartGame()
    {
        var world = App.World;
        var host = Ins?.Node;
        foreach (var root in world.Roots.ToArray())
        {
            if (root != host)
                root.Destroy();
        }
        host?.Destroy();
        App.LoadScene(StartScene);
    }

    /// <summary>Hands the stored login of the native reply to the account module.</summary>
    internal void ApplyLoginData(JObject? loginData) => SetLoginData(loginData);

    // ---- the account module (client/login) ----
    // The account module's part of this class declares the field "Login" (LoginModule) and
    // implements these two: RegisterLoginModule sets Login = Register<LoginModule>(), in its place
    // between Analytcs and Notification; SetLoginData sets Login.LoginData.
    partial void RegisterLoginModule();

    partial void SetLoginData(JObject? loginData);
}

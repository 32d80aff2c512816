using VPlugin.Data.Json;

namespace GameClient;

public sealed partial class Client
{
    /// <summary>Account login (registered between <see cref="Analytcs"/> and <see cref="Notification"/>).</summary>
    public LoginModule Login { get; private set; } = null!;

    partial void RegisterLoginModule() => Login = Register<LoginModule>();

    partial void SetLoginData(JObject? loginData)
    {
        if (Login is not null)
            Login.LoginData = loginData;
    }
}

namespace GameClient;

/// <summary>
/// The analytics SDK: sessions (started with the application identifier and the channel),
/// the account, and named events with a parameter map whose values are strings or numbers.
/// </summary>
public interface IAnalyticsSdk
{
    void OnStart(string appId, string channel);

    void OnEnd();

    void SetAccount(string id);

    void SetAccountName(string name);

    void OnEvent(string id, IReadOnlyDictionary<string, object>? param);
}

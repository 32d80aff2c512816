namespace GameClient;

public sealed partial class ClientConfig
{
    // The configuration that listens to the game-center bridge; a new one (after a restart of
    // the game) takes the place of the old one.
    private static ClientConfig? _gameCenterListener;

    partial void SubscribeGameCenter()
    {
        if (_gameCenterListener is { } previous)
            VGameCenter.OnConfigInited -= previous.OnConfigInited;
        VGameCenter.OnConfigInited += OnConfigInited;
        _gameCenterListener = this;
    }

    partial void ReadGameCenterAddresses()
    {
        CheckUpdateURL = VGameCenter.CheckUpdateURL;
        FeedbackURL = VGameCenter.FeedBackURL;
    }
}

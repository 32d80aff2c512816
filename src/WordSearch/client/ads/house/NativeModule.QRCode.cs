namespace GameClient;

public sealed partial class NativeModule
{
    // A television cannot show web pages: the address goes to the QR-code dialog.
    partial void ShowQRCode(string url) => ClientScreens.Current.ShowQRCode(url);
}

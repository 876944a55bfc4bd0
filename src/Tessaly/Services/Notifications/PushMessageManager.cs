namespace Tessaly.Services.Notifications;

/// <summary>Starts the push service and shows its messages as notifications.</summary>
public sealed class PushMessageManager(IPushService service) : Node
{
    private PushApplication? application;

    public void OnTokenReceived(object? sender, string token) => MyDebug.Log("[Push] Token: " + token);

    public void OnMessageReceived(object? sender, PushMessage message)
    {
        MyDebug.Log($"[Push] {GetHashCode()} {Name} got a message from {message.From}");
        if (message.Notification is var (title, body))
        {
            MyDebug.Log("Title: " + title);
            MyDebug.Log("Body: " + body);
            AndroidForegroundNotification.Show(title, body);
        }
        foreach (var (key, value) in message.Data?.AsEnumerable() ?? [])
            MyDebug.Log($"Data {key}: {value}");
    }

    protected override async void OnCreate()
    {
        MyDebug.Log("[Push] Setting up the push service");
        var status = await WhileAlive(service.CheckDependenciesAsync());
        if (status != PushStatus.Available)
        {
            MyDebug.LogError("[Push] The push service cannot be used: " + status);
            return;
        }
        application = service.DefaultApplication;
        MyDebug.Log("[Push] Application: " + application.Name);
        await InitPushMessaging();
    }

    protected override void OnDestroy()
    {
        service.TokenReceived -= OnTokenReceived;
        service.MessageReceived -= OnMessageReceived;
    }

    private async Task InitPushMessaging()
    {
        service.TokenReceived += OnTokenReceived;
        service.MessageReceived += OnMessageReceived;
        MyDebug.Log("[Push] Current token: " + await WhileAlive(service.GetTokenAsync()));
    }
}

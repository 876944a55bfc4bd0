using Tessaly.Foundation.Popups;

namespace Tessaly.Foundation;

/// <summary>The ways from one scene to another.</summary>
public static class MySceneManager
{
    public static void LoadScene(string sceneName) => Scenes.Load(sceneName);

    /// <summary>Loads a scene and ends when it is there.</summary>
    public static async Task LoadSceneWithLoading(string sceneName)
    {
        Scenes.Load(sceneName);
        MyDebug.Log("scene:" + sceneName + " prepared !!");
        await InitManager.Instance.Until(() => !Scenes.IsLoading);
    }

    /// <summary>
    /// Shows the loading window, lets it be drawn, and then loads the scene, which takes the window away.
    /// </summary>
    public static async void LoadBehindLoadingWindow(string sceneName)
    {
        PopupFactory.ShowLoadingWindow();
        await InitManager.Instance.Seconds(0.001f);
        Scenes.Load(sceneName);
    }
}

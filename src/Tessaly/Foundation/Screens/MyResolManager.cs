/*
 * Keeps the main camera and the canvases fitted to the window across scene changes. The first
 * manager created stays, and runs Apply at once, after each scene load and after each resize.
 * Apply hands the reference sizes to InitManager, sets the camera's viewport and the side bars,
 * and then goes through the canvases. A later manager destroys itself before it subscribes to
 * anything.
 */
using Tessaly.Foundation.Popups;

namespace Tessaly.Foundation.Screens;

/// <summary>
/// Fits every scene to the window: canvases scale against the 1080 × 1920 reference, and a window that is wider than
/// 9:16 gets black side bars.
/// </summary>
public sealed class MyResolManager : Node
{
    private const int PopupSortingOrder = 999;

    private readonly Camera mainCam;
    private Camera? letterBoxCamera;

    public MyResolManager() => mainCam = Add(new Camera { Name = "MainCamera", Background = Theme.Background });

    public static MyResolManager? instance { get; private set; }

    public static Camera? MainCamera => instance?.mainCam;

    public float wRatio { get; init; } = 9;

    public float hRatio { get; init; } = 16;

    public float referenceWidth { get; init; } = 1080;

    public float referenceHeight { get; init; } = 1920;

    public float canvasPlaneDistance { get; init; } = 1;

    protected override void OnCreate()
    {
        if (instance is not null)
        {
            Destroy();
            return;
        }
        instance = this;
        KeepAcrossScenes();
        Scenes.Loaded += OnSceneLoaded;
        Screen.Resized += Apply;
        Apply();
    }

    protected override void OnDestroy()
    {
        // A rejected second manager is destroyed too, and must not clear the instance that stays.
        if (instance != this)
            return;
        Scenes.Loaded -= OnSceneLoaded;
        Screen.Resized -= Apply;
        instance = null;
    }

    private void OnSceneLoaded(string sceneName) => Apply();

    private void Apply()
    {
        InitManager.screenResolWidth = referenceWidth;
        // The origin is the centre: 1080 × 1920 gives a right edge of 540, a top of 960 and a
        // bottom of -960.
        InitManager.POS_RIGHT_X = referenceWidth * 0.5f;
        InitManager.POS_TOP_Y = referenceHeight * 0.5f;
        InitManager.POS_BOTTOM_Y = referenceHeight * -0.5f;

        // The part of the window's width that a 9:16 picture of full height takes. A 1920 × 1080
        // window gives about 0.316, so the viewport starts at 0.342; 1080 × 2400 gives 1.25 and
        // fills the window.
        float share = wRatio * Screen.Height / (hRatio * Screen.Width);
        bool wide = share < 1;
        mainCam.Viewport = wide ? new Rect((1 - share) * 0.5f, 0, share, 1) : new Rect(0, 0, 1, 1);
        ShowSideBars(wide);

        foreach (var canvas in Scenes.All<Canvas>())
        {
            canvas.ReferenceSize = new Vector2(referenceWidth, referenceHeight);
            canvas.MatchHeight = wide;
            if (canvas.Name == PopupFactory.CanvasName)
                (canvas.Camera, canvas.SortingOrder) = (null, PopupSortingOrder);
            else
                (canvas.Camera, canvas.PlaneDistance) = (mainCam, canvasPlaneDistance);
        }
    }

    private void ShowSideBars(bool show)
    {
        if (show)
        {
            // Apply may run many times while the window is wide, so an existing camera is reused.
            letterBoxCamera ??= mainCam.Add(new Camera { Name = "LetterBoxBackgroundCamera", Depth = mainCam.Depth - 1 });
            return;
        }
        letterBoxCamera?.Destroy();
        // Cleared so that the next wide window makes a new camera instead of keeping the destroyed
        // one.
        letterBoxCamera = null;
    }
}

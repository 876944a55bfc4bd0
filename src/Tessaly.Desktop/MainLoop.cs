/*
 * Run repeats one cycle on the calling thread: tick, paint, show, set the cursor, then Rest, which
 * both waits and takes in SDL events. Handle turns each event into a quit request, a resize, a
 * repaint or input queued for the app, so its effect shows in the next cycle. Code outside the
 * loop reaches it through Post, whose event also ends a wait in Rest.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Tessaly.Desktop;

/// <summary>Feeds the window's events to the application, runs its frames and sleeps between them.</summary>
internal sealed unsafe class MainLoop(App app, GameWindow window)
{
    private readonly SDL_Cursor* hand = SDL_CreateSystemCursor(SDL_SystemCursor.SDL_SYSTEM_CURSOR_POINTER);
    private bool showsHand;
    /// <summary>
    /// True at first, so the first frame is painted whole. Run clears it after painting and before
    /// Rest, so a request made while handling events lasts until the next frame.
    /// </summary>
    private bool repaintAll = true;

    public static void Post(SDL_EventType type)
    {
        var posted = new SDL_Event { type = (uint)type };
        SDL_PushEvent(&posted);
    }

    /// <summary>Runs until the application quits, the window is closed or the process is told to stop.</summary>
    public void Run()
    {
        // The handler runs on another thread, so it only posts a quit event and leaves the app's
        // state to the loop.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitInGoodOrder);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitInGoodOrder);
        app.Resize(window.Width, window.Height);
        while (!app.QuitRequested)
        {
            // Taken before the tick, so the time spent on ticking and painting counts towards the
            // wait for the next frame.
            long began = Stopwatch.GetTimestamp();
            app.Tick();
            window.Show(app.Paint(window.Canvas, repaintAll));
            repaintAll = false;
            ShowCursor(app.PointsAtControl);
            Rest(began);
        }
    }

    private static void QuitInGoodOrder(PosixSignalContext signal)
    {
        // Without this the runtime would go on to end the process, and the loop could not finish
        // its cycle and return.
        signal.Cancel = true;
        Post(SDL_EventType.SDL_EVENT_QUIT);
    }

    /// <summary>Takes events until the next frame is due; with nothing due, sleeps until an event comes.</summary>
    private void Rest(long frameBegan)
    {
        var frame = TimeSpan.FromSeconds(1.0 / app.TargetFrameRate);
        var due = app.HasQueuedInput || app.QuitRequested ? TimeSpan.Zero : app.TimeToNextFrame;
        // Worked out anew for each wait: -1 waits without limit, 0 only polls. Rounding up avoids
        // waking early: due at 16.67 ms with 4.2 ms gone gives 13.
        int MillisecondsLeft() => due is not { } until
            ? -1
            : (int)Math.Clamp(Math.Ceiling((until - Stopwatch.GetElapsedTime(frameBegan)).TotalMilliseconds), 0, int.MaxValue);

        SDL_Event next;
        while (SDL_WaitEventTimeout(&next, MillisecondsLeft()))
        {
            // A mouse reports far more often than a frame is worth running; all else is answered at once.
            Handle(next);
            bool canWait = next.Type is SDL_EventType.SDL_EVENT_MOUSE_MOTION or SDL_EventType.SDL_EVENT_FINGER_MOTION;
            // A null due compares as false, so motion while nothing is due sets a frame at one
            // frame length after this one began. An earlier due time stays, and zero drains the
            // queue without waiting.
            due = !canWait ? TimeSpan.Zero : due < frame ? due : frame;
        }
    }

    private void Handle(SDL_Event e)
    {
        switch (e.Type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
                app.QuitRequested = true;
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED or SDL_EventType.SDL_EVENT_WINDOW_SAFE_AREA_CHANGED:
                // The operator does not short-circuit, so the picture is fitted even when a full
                // repaint is already pending.
                repaintAll |= window.FitPicture();
                app.Resize(window.Width, window.Height);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
                repaintAll = true;
                break;
            default:
                if (Translate(e) is { } input)
                    app.Enqueue(input);
                break;
        }
    }

    private InputEvent? Translate(SDL_Event e) => e.Type switch
    {
        SDL_EventType.SDL_EVENT_MOUSE_MOTION => new InputEvent.MouseMove(window.ToScreenPoint(e.motion.x, e.motion.y)),
        SDL_EventType.SDL_EVENT_WINDOW_MOUSE_LEAVE => new InputEvent.MouseMove(new Vector2(-1)),
        SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN or SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP
            when e.button.button == SDL_BUTTON_LEFT =>
            new InputEvent.MouseButton(window.ToScreenPoint(e.button.x, e.button.y), e.button.down),
        SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN when e.button.button == SDL_BUTTON_X1 => new InputEvent.BackKey(),
        SDL_EventType.SDL_EVENT_KEY_DOWN when e.key.key == SDL_Keycode.SDLK_ESCAPE && !e.key.repeat => new InputEvent.BackKey(),
        SDL_EventType.SDL_EVENT_MOUSE_WHEEL => new InputEvent.Wheel(e.wheel.y),
        SDL_EventType.SDL_EVENT_FINGER_DOWN => Finger(e.tfinger, TouchPhase.Began),
        SDL_EventType.SDL_EVENT_FINGER_MOTION => Finger(e.tfinger, TouchPhase.Moved),
        SDL_EventType.SDL_EVENT_FINGER_UP => Finger(e.tfinger, TouchPhase.Ended),
        SDL_EventType.SDL_EVENT_FINGER_CANCELED => Finger(e.tfinger, TouchPhase.Cancelled),
        _ => null,
    };

    private InputEvent.Finger? Finger(SDL_TouchFingerEvent finger, TouchPhase phase)
    {
        // The fingers on a touchpad are not on the window.
        if (SDL_GetTouchDeviceType(finger.touchID) != SDL_TouchDeviceType.SDL_TOUCH_DEVICE_DIRECT)
            return null;
        // SDL gives finger positions as fractions of the window with y downwards; here y runs
        // upwards. At height 800, a y of 0.25 becomes 600.
        var point = new Vector2(finger.x * window.Width, (1 - finger.y) * window.Height);
        return new InputEvent.Finger(new Touch((int)finger.fingerID, point, phase));
    }

    private void ShowCursor(bool asHand)
    {
        if (asHand != showsHand)
            SDL_SetCursor(asHand ? hand : SDL_GetDefaultCursor());
        showsHand = asHand;
    }
}

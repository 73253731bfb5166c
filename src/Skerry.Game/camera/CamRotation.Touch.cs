using System.Numerics;

namespace Skerry.Game;

public partial class CamRotation
{
    /// <summary>Fingers: one spins, two pinch. True when the frame ends here (a pinch frame: no spin, no decay).</summary>
    bool TouchMode(Joystick joy, float width, float height)
    {
        int joyFinger = joy.activeInput;
        if (activeInput == joyFinger) activeInput = -1;
        if (secondaryInput == joyFinger || secondaryInput == activeInput) secondaryInput = -1;

        Vector2 p = Vector2.Zero;
        if (checkActiveExists()) p = getActiveTouch().position;
        else
        {
            int i = Choose(joyFinger, -1, height);
            if (i >= 0)
            {
                Touch t = Input.GetTouch(i);
                activeInput = t.fingerId;
                p = t.position;
            }
        }
        if (!checkSecondaryExists())
        {
            int i = Choose(joyFinger, activeInput, height);
            if (i >= 0) secondaryInput = Input.GetTouch(i).fingerId;
        }

        if (!checkActiveExists())
        {
            dragActive = dragSecondary = -1;
            return false;
        }
        Touch active = getActiveTouch();
        if (active.phase == TouchPhase.Began && Inside(p, width, height))
        {
            pushPress = PressIsPush();
            mouseDragging = !pushPress;
            mouseLastPos = p;
        }
        else if (activeInput != dragActive || secondaryInput != dragSecondary)
        {
            // Another finger spins now, or a pinch began or ended: the drag starts again from where the fingers are,
            // not from where the spinning finger was before (a pinch moves it without spinning).
            mouseDragging = Inside(p, width, height) && !pushPress;
            mouseLastPos = p;
            startedDragging = false;
        }
        if ((active.phase is TouchPhase.Ended or TouchPhase.Canceled) && mouseDragging) mouseDragging = false;
        dragActive = activeInput;
        dragSecondary = secondaryInput;
        acceleration = DragGain;

        if (hasZoom && checkSecondaryExists())
        {
            Touch second = getSecondaryTouch();
            float distance = Vector2.Distance(p, second.position);
            if (second.phase == TouchPhase.Began || pinchActive != activeInput || pinchSecondary != secondaryInput)
            {
                appliedValue = distance;
                pinchActive = activeInput;
                pinchSecondary = secondaryInput;
            }
            // Spreading the fingers by 10 pixels moves the camera 1 unit in.
            Zoom(-(distance - appliedValue) / 10f);
            appliedValue = distance;
            return true;
        }
        processRotationInput(p);
        return false;
    }

    /// <summary>
    /// Index of the first touch that may become a camera finger, or -1: above the bottom quarter while the joystick
    /// holds no finger; anywhere once it holds one, but never the joystick's own. <paramref name="other"/> is excluded.
    /// </summary>
    static int Choose(int joyFinger, int other, float height)
    {
        int count = Input.touchCount;
        for (int i = 0; i < count; i++)
        {
            Touch t = Input.GetTouch(i);
            if (t.fingerId == other && other != -1) continue;
            if (joyFinger == -1 ? t.position.Y > 0.25f * height : t.fingerId != joyFinger) return i;
        }
        return -1;
    }

    /// <summary>Whether the rotating finger is still reported; drops it (-1) when it is not.</summary>
    public bool checkActiveExists()
    {
        if (Find(activeInput) >= 0) return true;
        activeInput = -1;
        return false;
    }

    /// <summary>Whether the pinch's second finger is still reported; drops it (-1) when it is not.</summary>
    public bool checkSecondaryExists()
    {
        if (Find(secondaryInput) >= 0) return true;
        secondaryInput = -1;
        return false;
    }

    /// <summary>The rotating finger's touch, or the first touch when it is gone.</summary>
    public Touch getActiveTouch() => TouchOrFirst(activeInput);

    /// <summary>The pinch's second finger's touch, or the first touch when it is gone.</summary>
    public Touch getSecondaryTouch() => TouchOrFirst(secondaryInput);

    static Touch TouchOrFirst(int fingerId)
    {
        int i = Find(fingerId);
        if (i >= 0) return Input.GetTouch(i);
        return Input.touchCount > 0 ? Input.GetTouch(0) : default;
    }

    static int Find(int fingerId)
    {
        if (fingerId == -1) return -1;
        int count = Input.touchCount;
        for (int i = 0; i < count; i++)
            if (Input.GetTouch(i).fingerId == fingerId) return i;
        return -1;
    }
}

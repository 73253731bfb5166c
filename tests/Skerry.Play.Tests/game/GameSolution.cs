using System.Numerics;
using Skerry.Game;

namespace Skerry.Play.Tests;

/// <summary>
/// The whole game played the way a new player does it, with the mouse, from the title on a fresh profile: Play, the
/// opening's "Tap to begin", then each island by its own solution, following the companion over to the next island
/// between them, the end screen's click and the title again. Each step waits on what the player would see.
/// </summary>
internal static class GameSolution
{
    static string Scene => SceneManager.GetActiveScene().name;

    static bool AtRest => SceneLoading.Live is { isLoading: false };

    public static void Play(ShoreWorld w)
    {
        FromTheTitle(w);
        ShoreSolution.Play(w);
        StepsSolution.Play(w);
        FallsSolution.Arrive(w);
        FallsSolution.Play(w);
        LightSolution.Arrive(w);
        LightSolution.Play(w);
        SummitSolution.Arrive(w);
        SummitSolution.Play(w);
        BackToTheTitle(w);
    }

    /// <summary>Play on the title, the opening watched until it asks for a tap, and the tap: the Shore, at rest.</summary>
    public static void FromTheTitle(ShoreWorld w)
    {
        w.RunUntil(() => Scene == "menu" && AtRest && SceneObject.Find("Play") != null, 5f, "the title");
        w.Seconds(1f);
        ClickAt(w, ((RectNode)SceneObject.Find("Play")!.node).screenRect.center);
        w.RunUntil(() => Scene == "firstplay" && SceneObject.FindObjectOfType<TapToBegin>() is { armed: true }, 40f, "the opening's prompt");
        w.Seconds(0.5f);
        ClickAt(w, new Vector2(Screen.width * 0.5f, Screen.height * 0.5f));
        w.RunUntil(() => Scene == "game" && AtRest && Player.Instance is { isActiveAndEnabled: true }, 40f, "the game on the Shore");
    }

    /// <summary>The end screen's wait and click, then back on the title, where the finished mark shows.</summary>
    public static void BackToTheTitle(ShoreWorld w)
    {
        SummitSolution.ClickFinish(w);
        w.RunUntil(() => Scene == "menu" && AtRest && SceneObject.Find("Play") != null, 40f, "back at the title");
        w.Seconds(2f);
    }

    static void ClickAt(ShoreWorld w, Vector2 at)
    {
        w.input.mousePosition = at;
        w.input.PressMouse(0);
        w.Frames(1);
        w.input.ReleaseMouse(0);
        w.Frames(1);
    }
}

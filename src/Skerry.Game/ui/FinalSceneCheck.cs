namespace Skerry.Game;

/// <summary>
/// An asset check: every scene the scene loader reaches as the final scene of a switch must hold a
/// <see cref="MenuHelper"/>, or the switch waits for one until it gives up. The final scenes are those the title
/// starts (the game and the first-play scene) and those a descriptor hands over to.
/// </summary>
public static class FinalSceneCheck
{
    /// <summary>Appends a line for each final scene without a descriptor (see <see cref="AssetValidator.ScenesCheck"/>).</summary>
    public static void Check(IReadOnlyList<string> buildNames, IReadOnlyDictionary<string, IReadOnlyList<SceneObject>> scenes, List<string> problems)
    {
        // Build index → the scene that sends the loader there, for the message.
        var finals = new SortedDictionary<int, string>();
        foreach ((string name, IReadOnlyList<SceneObject> objects) in scenes)
            foreach (SceneObject o in objects)
            {
                StartPrompt? start = o.GetComponent<StartPrompt>();
                if (start != null)
                {
                    finals.TryAdd(start.sceneIndex, name);
                    finals.TryAdd(start.firstPlayIndex, name);
                }
                MenuHelper? helper = o.GetComponent<MenuHelper>();
                if (helper?.toSwitchCond != null) finals.TryAdd(helper.switchIndex, name);
            }
        foreach ((int index, string from) in finals)
        {
            if (index < 0 || index >= buildNames.Count)
            {
                problems.Add($"scenes/{from}.scene.json: hands over to build index {index}, which the build list does not have");
                continue;
            }
            string target = buildNames[index];
            if (!scenes.TryGetValue(target, out IReadOnlyList<SceneObject>? objects) || Holds(objects)) continue;
            problems.Add($"scenes/{target}.scene.json: the scene loader reaches it as a final scene (build index {index}, from scenes/{from}.scene.json) but it holds no MenuHelper");
        }
    }

    static bool Holds(IReadOnlyList<SceneObject> objects)
    {
        foreach (SceneObject o in objects)
            if (o.GetComponent<MenuHelper>() != null) return true;
        return false;
    }
}

namespace Sundeck.Game.Player;

/// <summary>
/// The player is found by its tag (the game manager, the purchase areas, the cash piles and solid objects look for
/// "Player"): a player whose object is tagged otherwise, a misspelt tag, walks about but buys, collects and blocks
/// nothing. A level is refused when an object with <see cref="PlayerMovement"/> is not tagged "Player", or when
/// the live scene has more than one object tagged so (the others would never be found).
/// </summary>
public sealed class PlayerTagRule : ISceneRule
{
    public void Check(SceneCheckContext context)
    {
        var tagged = new List<GameObject>();
        foreach (SceneComponentInfo info in context.Components)
        {
            GameObject obj = info.Component.GameObject;
            if (!info.InTemplate && obj.Tag == Tags.Player && !tagged.Contains(obj)) tagged.Add(obj);
            if (info.Component is PlayerMovement && obj.Tag != Tags.Player)
                context.TagError(info.Component, $"the player's object must be tagged \"{Tags.Player}\", not \"{obj.Tag}\" (it is found by its tag)");
        }
        if (tagged.Count > 1)
            foreach (SceneComponentInfo info in context.Components)
                if (!info.InTemplate && info.Component.GameObject == tagged[1])
                {
                    context.TagError(info.Component, $"only one object may be tagged \"{Tags.Player}\"; {tagged.Count} are");
                    break;
                }
    }
}

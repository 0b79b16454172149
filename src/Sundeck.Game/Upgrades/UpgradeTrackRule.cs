using System.Globalization;

namespace Sundeck.Game.Upgrades;

/// <summary>
/// Faults of a level's upgrade tracks that would only show while playing: two tracks with one id share their stored
/// level; a track needs one price per step (one fewer than its values) and the target its kind improves, or it would
/// sell steps that change nothing. Such a level is refused.
/// </summary>
public sealed class UpgradeTrackRule : ISceneRule
{
    public void Check(SceneCheckContext context)
    {
        UniqueIds.Check<UpgradeTrack>(context, t => t.id, "upgrade track", "track");
        foreach (UpgradeTrack t in context.ComponentsOf<UpgradeTrack>(includeTemplates: false))
        {
            if (t.values.Length < 2 || t.prices.Length != t.values.Length - 1)
                context.Error(t, string.Format(CultureInfo.InvariantCulture,
                    "an upgrade track needs at least two values and one price per step: {0} values, {1} prices", t.values.Length, t.prices.Length));
            foreach (int price in t.prices)
                if (price <= 0) context.Error(t, "every step of an upgrade track costs more than $0");
            bool target = t.kind switch
            {
                UpgradeTrack.Kind.carry => t._carry != null,
                UpgradeTrack.Kind.speed => t._movement != null,
                UpgradeTrack.Kind.factory => t._factory != null,
                UpgradeTrack.Kind.shelf => t._shelf != null,
                _ => t._services.Length > 0 && Array.TrueForAll(t._services, s => s != null),
            };
            if (!target) context.Error(t, $"a {t.kind} track needs its target ({TargetField(t.kind)})");
        }
    }

    private static string TargetField(UpgradeTrack.Kind kind) => kind switch
    {
        UpgradeTrack.Kind.carry => "_carry",
        UpgradeTrack.Kind.speed => "_movement",
        UpgradeTrack.Kind.factory => "_factory",
        UpgradeTrack.Kind.shelf => "_shelf",
        _ => "_services",
    };
}

namespace Jabbo.Scenes.Game.Progress;

/// <summary>How each unlockable is presented: its title, what it does, and its icon.</summary>
internal static class SkillTexts
{
    public readonly record struct Skill(string Title, string Description, string Icon);

    private static readonly Dictionary<string, Skill> Skills = new(StringComparer.Ordinal)
    {
        ["IdleReward"] = new("Idle Reward", "Your fighter trains while you are away: money keeps coming in, and waits for you when you come back.", "art/ui/coin.png"),
        ["PerfectBlock"] = new("Perfect Block", "Let go of the guard just before a punch lands to block it twice as hard, slow time and earn a bonus.", "art/ui/icon_defence.png"),
        ["AutoRegen"] = new("Second Wind", "Every knockout you land heals you.", "art/ui/icon_health.png"),
        ["Flurry"] = new("Flurry", "Hits and perfect blocks fill the flurry gauge. Full, it unleashes a storm of punches nothing can hurt.", "art/ui/icon_damage.png"),
    };

    public static Skill Of(string skillName) =>
        Skills.TryGetValue(skillName, out var skill) ? skill : new Skill(skillName, "", "art/ui/star.png");
}

using Jabbo.Account.Screens;

namespace Jabbo.Scenes.Game.Progress;

/// <summary>How each unlockable is presented: its title, what it does, and its icon.</summary>
internal static class SkillTexts
{
    public readonly record struct Skill(string Title, string Description, string Icon);

    /// <summary>Each skill's screen texts (title and what it does) and icon.</summary>
    private static readonly Dictionary<string, Skill> Skills = new(StringComparer.Ordinal)
    {
        ["IdleReward"] = new("Skill/IdleReward_Title", "Skill/IdleReward_Text", "art/ui/coin.png"),
        ["PerfectBlock"] = new("Skill/PerfectBlock_Title", "Skill/PerfectBlock_Text", "art/ui/icon_defence.png"),
        ["AutoRegen"] = new("Skill/AutoRegen_Title", "Skill/AutoRegen_Text", "art/ui/icon_health.png"),
        ["Flurry"] = new("Skill/Flurry_Title", "Skill/Flurry_Text", "art/ui/icon_damage.png"),
    };

    /// <summary>The skill's title and description in the player's language.</summary>
    public static Skill Of(string skillName) =>
        Skills.TryGetValue(skillName, out var skill)
            ? skill with { Title = ScreenTexts.Get(skill.Title), Description = ScreenTexts.Get(skill.Description) }
            : new Skill(skillName, "", "art/ui/star.png");
}

namespace Morvelt.Game.Templates;

/// <summary>Registers every template that scene documents of the game may place.</summary>
public static class GameTemplates
{
    public static void RegisterAll()
    {
        StartupTemplates.Register();
        LevelBaseTemplate.Register();
    }
}

/*
 * Supplies the reminder notifications' wording as a fixed, ordered list of title and body pairs
 * wrapped in a configuration object.
 */
using Loopfolk.Game.Engagement;

namespace Loopfolk.Content.Engagement;

/// <summary>The reminder texts: short, warm nudges back to the stage.</summary>
public static class ReminderTexts
{
    /// <summary>
    /// Builds a new object on each call, so callers don't share one list. The texts are plain
    /// literals: the "Nine stages" line isn't computed and must be edited by hand if that number
    /// changes.
    /// </summary>
    public static NotificationConfig Config() => new()
    {
        _notiContents =
        [
            new() { Tittle = "Your band misses you", Des = "The stage is set and the loops are waiting. Come make some noise!" },
            new() { Tittle = "Got a beat stuck in your head?", Des = "Drop a few sounds on the characters and hear it come alive." },
            new() { Tittle = "Mix time!", Des = "Nine stages, one loop clock. Which one will you play today?" },
            new() { Tittle = "Fresh loops, old friends", Des = "Layer a beat, record it and keep it in My beats." },
            new() { Tittle = "A little music break?", Des = "Drag, drop, loop. Five minutes is all it takes." },
            new() { Tittle = "Something stirs on the horror stage", Des = "A spooky choir wants a bassline. Dare to mix it?" },
        ],
    };
}

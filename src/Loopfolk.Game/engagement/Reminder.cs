namespace Loopfolk.Game.Engagement;

/// <summary>One laid-out reminder: when it would fire, how far off that is from the layout (negative when past), and its text.</summary>
public readonly record struct Reminder(DateTimeOffset FireTime, TimeSpan Delay, string Title, string Text);

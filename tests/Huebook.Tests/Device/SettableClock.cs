namespace Huebook.Tests.Device;

/// <summary>A calendar clock that tests move by hand.</summary>
internal sealed class SettableClock : TimeProvider
{
    public SettableClock(DateTime localNow) => Now = localNow;

    public DateTime Now { get; set; }

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(Now, DateTimeKind.Unspecified), TimeSpan.Zero);
}

using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Activities;

/// <summary>What <see cref="RaceLayout"/> builds for the race screen and <see cref="RaceGame"/> works with.</summary>
/// <param name="showOnRace">Shown while racing, hidden while waiting.</param>
/// <param name="hideOnRace">Hidden while racing, shown while waiting.</param>
/// <param name="thumbstick">The stick that steers.</param>
/// <param name="remoteUI">The driving controls: the wheel gauge, stop and finish.</param>
/// <param name="thumbstickUI">The stick with its hint.</param>
/// <param name="waitText">The large text of the countdown and the race time.</param>
/// <param name="Instructions">How to race, shown while waiting for the first race.</param>
/// <param name="RaceClock">The running race time while driving, as minutes and seconds.</param>
/// <param name="WheelGauge">Shows the motor values last sent.</param>
/// <param name="MekanPictures">Pictures of the mekan, drawn as the series of the one connected.</param>
public sealed record RaceView(
    ScreenObject[] showOnRace,
    ScreenObject[] hideOnRace,
    Thumbstick thumbstick,
    RacePanel remoteUI,
    RacePanel thumbstickUI,
    UiText waitText,
    UiElement Instructions,
    UiText RaceClock,
    RaceWheelGauge WheelGauge,
    UiPicture[] MekanPictures);

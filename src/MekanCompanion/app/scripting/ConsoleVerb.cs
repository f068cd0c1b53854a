/*
 * Links parser and console: ConsoleParser chooses the verb, and ToyConsole switches on it to act.
 */
namespace MekanCompanion.App.Scripting;

/// <summary>What a console line asks for.</summary>
public enum ConsoleVerb
{
    Help,
    List,
    Ping,
    Connect,
    Watch,
    Unwatch,
    Wait,
    Drive,
    Stop,
    Head,
    Centre,
    Light,
    LightsOff,
    Sound,
    Volume,
    QuibPet,
    QuibBob,
    QuibLed,
    QuibStop,
}

namespace MekanCompanion.Platform.Script;

/// <summary>
/// A kind of step the host adds to the script language: <c>at FRAME VERB SUBJECT WORDS...</c>, for
/// instance acting on a simulated device. The parser knows the verb and that a subject and at least
/// one word follow; the host's <see cref="IScriptStepHandler"/> checks and does the rest.
/// </summary>
/// <param name="Verb">The step's word, lower case.</param>
/// <param name="Usage">The help line of the step, in the form of <see cref="ScriptParser.Usage"/>.</param>
/// <param name="TooFewWords">Why a step with no subject or nothing after it is refused, with an example.</param>
/// <param name="Unavailable">Why such a step cannot run when the host has no handler for it this run.</param>
public sealed record ScriptStepForm(string Verb, string Usage, string TooFewWords, string Unavailable);

/*
 * Makes the short name Twin ambiguous, so templates need the full name.
 */
namespace Stage.Tests.Templates.TwinsB;

public sealed class Twin : Component;

/*
 * Runs the game's entry point without arguments and expects exit code 0.
 */
namespace Ironclash.Tests;
public class SmokeTests { [Fact] public void Builds() => Assert.Equal(0, Ironclash.Program.Main([])); }

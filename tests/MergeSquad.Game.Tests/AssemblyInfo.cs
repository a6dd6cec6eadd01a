// Worlds share nothing, so game tests run in parallel like the others.
[assembly: MergeSquad.Game.Tests.CultureForEachTest]

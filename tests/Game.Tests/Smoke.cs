namespace Game.Tests; public class Smoke { [Fact] public void Hash_is_stable() => Assert.Equal(Qelvar.GameCore.TextHash.Of("a"), Qelvar.GameCore.TextHash.Of("a")); }

namespace Game.Desktop.Tests; public class Smoke { [Fact] public void Runs() => Assert.Equal(0, Qelvar.Desktop.Program.Main([])); }

using CityCab.Engine.Hosting;
using CityCab.Game.Content.City;
using CityCab.Testing;

namespace CityCab.Game.Tests.City;

/// <summary>One built city shared by the tests of a class (building it takes a moment).</summary>
public sealed class CityFixture : IDisposable
{
    public CityFixture()
    {
        host = TestHosts.Create();
        host.sceneManager.Register("City", scene =>
        {
            builder = new CityBuilder(scene);
            builder.Build();
        });
        host.sceneManager.LoadSceneImmediately("City");
        host.StepFrames(1);
    }

    public HeadlessHost host { get; }
    public CityBuilder builder { get; private set; } = null!;

    public void Dispose() => host.Dispose();
}

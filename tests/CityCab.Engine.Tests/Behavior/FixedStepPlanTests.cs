using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Testing;

namespace CityCab.Engine.Tests.Behavior;

/// <summary>The host works out each frame's fixed steps once and hands the same plan to components and systems.</summary>
public sealed class FixedStepPlanTests
{
    private const float Step = 1f / 60f;

    [Theory]
    // owed steps, cap, steps run, steps left owed afterwards
    [InlineData(0.5, 5, 0, 0.5)]
    [InlineData(1.0, 5, 1, 0.0)]
    [InlineData(2.5, 5, 2, 0.5)]
    [InlineData(0.9999999, 5, 1, 0.0)]
    [InlineData(18.0, 5, 5, 1.0)] // a stall: the backlog is dropped down to one step
    [InlineData(3.0, 0, 0, 1.0)]
    public void Plan_counts_the_steps_and_keeps_the_rest(double owedSteps, int cap, int expectedSteps, double expectedLeft)
    {
        double accumulator = owedSteps * Step;
        FixedStepPlan plan = FixedStepPlan.Make(ref accumulator, Step, cap);
        Assert.Equal(expectedSteps, plan.count);
        Assert.Equal(expectedLeft, accumulator / Step, 4);
        Assert.Equal((float)Math.Min(expectedLeft, 1.0), plan.alpha, 4);
        Assert.Equal(-1, plan.index);
        Assert.False(plan.isLast);
    }

    [Fact]
    public void Components_and_systems_see_one_plan_per_frame()
    {
        using HeadlessHost host = TestHosts.Create();
        var system = host.AddSystem(new PlanRecorder());
        var component = host.CreateGameObject("c").AddComponent<PlanReader>();
        host.Step(2.5f * Step);

        Assert.Equal([(2, -1)], system.begins);
        Assert.Equal([(0, false), (1, true)], system.steps);
        Assert.Equal([0, 1], component.indices);
        Assert.Equal(0.5f, host.fixedStepPlan.alpha, 3);
        Assert.Equal(-1, host.fixedStepPlan.index);

        // Half a step left over plus half a step now is one step.
        host.Step(0.5f * Step);
        Assert.Equal((1, -1), system.begins[^1]);
        Assert.Equal(0f, host.fixedStepPlan.alpha, 3);
    }

    private sealed class PlanRecorder : HostSystem
    {
        public readonly List<(int count, int index)> begins = [];
        public readonly List<(int index, bool last)> steps = [];

        protected internal override void BeginFrame(EngineHost host) => begins.Add((host.fixedStepPlan.count, host.fixedStepPlan.index));

        protected internal override void FixedStep(EngineHost host, in FixedStepPlan plan) => steps.Add((plan.index, plan.isLast));
    }

    private sealed class PlanReader : Behaviour
    {
        public readonly List<int> indices = [];

        protected override void FixedUpdate() => indices.Add(Host.fixedStepPlan.index);
    }
}

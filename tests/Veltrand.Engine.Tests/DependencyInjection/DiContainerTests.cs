/*
 * Pins down how DiContainer creates, orders, injects and disposes services, and how child
 * containers relate to their parent. The test services write lines such as "tick:Gamma" to a
 * shared Journal, and the tests compare the recorded order. Build already creates and initialises
 * what is bound, while ticks and disposal happen only when a test calls for them. xUnit makes a
 * new instance per case, so the journal starts empty each time.
 */
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;

namespace Veltrand.Engine.Tests.DependencyInjection;

public sealed class DiContainerTests
{
    private readonly Journal _journal = new();

    [Fact]
    public void A_headless_host_builds_from_two_installers_ticks_in_order_awaits_and_disposes_in_reverse()
    {
        var scheduler = new FrameScheduler();
        using var installation = scheduler.Install();
        var services = new DelegateInstaller(c =>
        {
            c.BindInstance(_journal);
            c.BindInstance(scheduler);
            c.BindSelfAndInterfaces<Gamma>();
            c.BindSelfAndInterfaces<Alpha>();
            // Gamma is bound first but ordered last, which lets the assertions below tell binding
            // order from execution order.
            c.BindExecutionOrder<Gamma>(5);
        });
        var more = new DelegateInstaller(c => c.BindInterfaces<Beta>());
        var container = DiContainer.Build(services, more);

        // At 10 ms a frame the 25 ms delay is due in the third Update, at 30 ms, and NextFrame
        // resumes in the fourth, which is why the loop runs four frames.
        async Task FlowAsync(FrameScheduler frames)
        {
            await frames.Delay(TimeSpan.FromMilliseconds(25));
            _journal.Add("flow:delay");
            await frames.NextFrame();
            _journal.Add("flow:frame");
        }

        var plugins = container.ResolveAll<IPlugin>();
        // Started before the first Update, so the flow is already waiting on its delay when time
        // begins to move.
        var flow = FlowAsync(container.Resolve<FrameScheduler>());
        for (var frame = 0; frame < 4; frame++)
        {
            // The scheduler goes before the ticks, so a flow that resumes in a frame is journalled
            // ahead of that frame's ticks.
            scheduler.Update(TimeSpan.FromMilliseconds(10));
            container.Tick();
            container.LateTick();
        }

        container.Dispose();

        Assert.True(flow.IsCompletedSuccessfully);
        // ResolveAll keeps binding order, across both installers. Initialisation and ticks follow
        // execution order, and disposal runs it backwards.
        Assert.Equal(new[] { "Gamma", "Alpha", "Beta" }, plugins.Select(p => p.GetType().Name));
        Assert.Equal(new[] { "Alpha", "Beta", "Gamma" }, _journal.Of("init"));
        Assert.Equal(Enumerable.Repeat(new[] { "Alpha", "Beta", "Gamma" }, 4).SelectMany(x => x), _journal.Of("tick"));
        Assert.Equal(new[] { "Gamma", "Beta", "Alpha" }, _journal.Of("dispose"));
        Assert.Equal(new[] { "delay", "frame" }, _journal.Of("flow"));
        // IndexOf finds the first tick of Gamma, so the delay must end later than the first
        // frame's ticks.
        Assert.True(_journal.Entries.IndexOf("flow:delay") > _journal.Entries.IndexOf("tick:Gamma"), "the delay is due on the third frame");
    }

    /// <summary>
    /// Lower numbers run first: with 1, -1 and 0 the order is Beta, Gamma, Alpha. With 10, 0 and 0,
    /// Beta and Gamma tie and keep the order in which they were bound.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, new[] { "Alpha", "Beta", "Gamma" })]
    [InlineData(10, 0, 0, new[] { "Beta", "Gamma", "Alpha" })]
    [InlineData(1, -1, 0, new[] { "Beta", "Gamma", "Alpha" })]
    [InlineData(0, 0, -5, new[] { "Gamma", "Alpha", "Beta" })]
    public void Every_callback_follows_the_execution_order_of_its_class_with_ties_in_binding_order(int alpha, int beta, int gamma, string[] expected)
    {
        var container = DiContainer.Build([], c =>
        {
            c.BindInstance(_journal);
            c.BindSelf<Alpha>();
            c.BindSelf<Beta>();
            c.BindSelf<Gamma>();
            c.BindExecutionOrder<Alpha>(alpha);
            c.BindExecutionOrder<Beta>(beta);
            c.BindExecutionOrder<Gamma>(gamma);
        });
        container.Tick();
        container.LateTick();
        container.FixedTick();
        container.Dispose();

        Assert.Equal(expected, _journal.Of("init"));
        Assert.Equal(expected, _journal.Of("tick"));
        Assert.Equal(expected, _journal.Of("late"));
        Assert.Equal(expected, _journal.Of("fixed"));
        // Disposal is the exact reverse, ties included, so a service goes before those that ran
        // ahead of it.
        Assert.Equal(expected.Reverse(), _journal.Of("dispose"));
    }

    [Fact]
    public void Every_binding_is_created_once_while_the_container_is_built_dependencies_first()
    {
        var container = DiContainer.Build([], c =>
        {
            c.BindInstance(_journal);
            // Bound ahead of the Alpha it needs, so Alpha coming first in the journal shows that
            // dependencies decide the order of creation.
            c.BindSelf<NeedsAlpha>();
            c.BindSelfAndInterfaces<Alpha>();
        });

        // Nothing has been resolved yet, so both entries come from Build itself.
        Assert.Equal(new[] { "Alpha", "NeedsAlpha" }, _journal.Of("new"));
        Assert.Same(container.Resolve<Alpha>(), container.Resolve<NeedsAlpha>().Alpha);
        // Class and interface lead to one shared instance, and the container can be resolved from
        // itself.
        Assert.Same(container.Resolve<Alpha>(), container.Resolve<IOther>());
        Assert.Same(container, container.Resolve<DiContainer>());
    }

    [Theory]
    [InlineData("self", true, false)]
    [InlineData("interfaces", false, true)]
    [InlineData("both", true, true)]
    [InlineData("service", false, true)]
    public void Binding_forms_decide_what_a_service_is_reachable_by(string form, bool byClass, bool byInterface)
    {
        var container = DiContainer.Build([], c =>
        {
            c.BindInstance(_journal);
            // "service" takes the default arm, which binds Alpha under IOther alone, so it cannot
            // be reached by its class.
            _ = form switch
            {
                "self" => c.BindSelf<Alpha>(),
                "interfaces" => c.BindInterfaces<Alpha>(),
                "both" => c.BindSelfAndInterfaces<Alpha>(),
                _ => c.Bind<IOther, Alpha>(),
            };
        });

        // TryResolve gives null for an absent binding, where Resolve would throw.
        Assert.Equal(byClass, container.TryResolve<Alpha>() != null);
        Assert.Equal(byInterface, container.TryResolve<IOther>() != null);
        // One initialisation in every form: callbacks do not depend on the interfaces being bound,
        // and binding both ways does not run them twice.
        Assert.Single(_journal.Of("init"));
    }

    [Fact]
    public void A_bound_instance_gets_callbacks_but_is_left_to_its_owner_to_dispose()
    {
        // Constructed by the test with its own journal, so the container needs no Journal binding
        // here.
        var alpha = new Alpha(_journal);
        var container = DiContainer.Build([], c => c.BindInstance(alpha).AsInterfaces());

        Assert.Same(alpha, Assert.Single(container.ResolveAll<IPlugin>()));
        container.Dispose();

        Assert.Equal(new[] { "Alpha" }, _journal.Of("init"));
        // The container initialises the instance but did not create it, so disposing it remains
        // the test's task.
        Assert.Empty(_journal.Of("dispose"));
    }

    [Fact]
    public void A_child_resolves_its_own_and_its_parents_and_disposing_it_disposes_only_its_own()
    {
        var parent = DiContainer.Build([], c =>
        {
            c.BindInstance(_journal);
            c.BindSelfAndInterfaces<Alpha>();
        });
        var child = parent.CreateChild(new DelegateInstaller(c => c.BindSelfAndInterfaces<NeedsAlpha>()));

        // Ticking the parent reaches the child as well, after the parent's own services.
        parent.Tick();
        Assert.Same(parent.Resolve<Alpha>(), child.Resolve<NeedsAlpha>().Alpha);
        Assert.Same(child, child.Resolve<DiContainer>());
        // The parent's services come before the child's own.
        Assert.Equal(new[] { "Alpha", "NeedsAlpha" }, child.ResolveAll<IPlugin>().Select(p => p.GetType().Name));
        // Lookup goes from child to parent only, so the parent does not see what its child binds.
        Assert.Null(parent.TryResolve<NeedsAlpha>());

        child.Dispose();
        parent.Tick();

        Assert.Equal(new[] { "NeedsAlpha" }, _journal.Of("dispose"));
        // Two entries from the first tick, and only Alpha from the second, because the disposed
        // child has left the parent's list.
        Assert.Equal(new[] { "Alpha", "NeedsAlpha", "Alpha" }, _journal.Of("tick"));
        Assert.Empty(parent.Children);
        Assert.Same(parent.Resolve<Alpha>(), parent.Resolve<IOther>());
        Assert.Throws<ObjectDisposedException>(() => child.Resolve<Alpha>());
    }

    [Fact]
    public void Disposing_a_parent_disposes_its_children_first()
    {
        var parent = DiContainer.Build([], c =>
        {
            c.BindInstance(_journal);
            c.BindSelf<Alpha>();
        });
        // The returned child is not kept: the parent holds it and disposes it before its own
        // services, which the child's may still be using.
        parent.CreateChild(new DelegateInstaller(c => c.BindSelf<Beta>()));

        parent.Dispose();

        Assert.Equal(new[] { "Beta", "Alpha" }, _journal.Of("dispose"));
    }

    [Theory]
    [InlineData("a constructor's missing binding", typeof(MissingBindingException))]
    [InlineData("an initialisation that throws", typeof(InvalidOperationException))]
    public void A_child_whose_build_fails_disposes_what_it_made_and_leaves_its_parent_alone(string failure, Type expected)
    {
        var parent = DiContainer.Build([], c =>
        {
            c.BindInstance(_journal);
            c.BindSelf<Alpha>();
        });

        var thrown = Record.Exception(() => parent.CreateChild(new DelegateInstaller(c =>
        {
            // Beta and Gamma come before the binding that fails, so there are two finished
            // services to clean up, in reverse order.
            c.BindSelf<Beta>();
            c.BindSelf<Gamma>();
            if (failure.Contains("missing", StringComparison.Ordinal))
            {
                c.BindSelf<NeedsMissing>();
            }
            else
            {
                c.BindSelf<FailsToInitialize>();
            }
        })));

        // IsType asks for the exact type, so the cause must come through without being wrapped in
        // another exception.
        Assert.IsType(expected, thrown);
        Assert.Equal(new[] { "Gamma", "Beta" }, _journal.Of("dispose"));
        Assert.Empty(parent.Children);
        // The failed child was not left attached: the parent has no children and ticks Alpha
        // alone.
        parent.Tick();
        Assert.Equal(new[] { "Alpha" }, _journal.Of("tick"));
    }

    [Fact]
    public void Injection_members_are_filled_once_base_class_first_on_instantiated_bound_and_queued_objects()
    {
        // Nothing but the queue hands this object to the container, so its members must be filled
        // by way of Build.
        var queued = new InjectedComponent();
        var container = DiContainer.Build([], c =>
        {
            c.BindInstance(_journal);
            c.BindSelf<Alpha>();
            c.BindSelf<Beta>();
            c.QueueForInject(queued);
        });

        var made = container.Instantiate<InjectedComponent>();
        var bound = new InjectedComponent();
        DiContainer.Build([], c =>
        {
            c.BindInstance(_journal);
            c.BindSelf<Alpha>();
            c.BindSelf<Beta>();
            // Bound as an instance and queued as well, yet the list below allows a single round of
            // calls: two routes to the same object must not inject it twice.
            c.BindInstance(bound);
            c.QueueForInject(bound);
        });

        Assert.Equal(new[] { "base:True", "derived:True" }, bound.Calls);
        foreach (var component in new[] { queued, made })
        {
            Assert.Equal(new[] { "base:True", "derived:True" }, component.Calls);
            // The loop leaves out bound, which got its Beta from the second container and so holds
            // a different instance.
            Assert.Same(container.Resolve<Beta>(), component.Beta);
        }
    }

    [Fact]
    public void A_missing_binding_names_the_requested_type_and_the_chain_that_asked()
    {
        // Asked for directly, so no type required it and the chain is empty.
        var direct = Assert.Throws<MissingBindingException>(() => DiContainer.Build([]).Resolve<IMissing>());
        // Build itself throws, since it creates every binding. The chain runs from the outermost
        // requester inwards, and the message joins it with arrows in that order.
        var nested = Assert.Throws<MissingBindingException>(() => DiContainer.Build([], c =>
        {
            c.BindSelf<NeedsNeedsMissing>();
            c.BindSelf<NeedsMissing>();
        }));
        // The type being instantiated appears in the chain although it was never bound.
        var injected = Assert.Throws<MissingBindingException>(() => DiContainer.Build([]).Instantiate<InjectsMissing>());

        Assert.Equal((typeof(IMissing), 0), (direct.RequestedType, direct.Chain.Count));
        Assert.Equal(typeof(IMissing), nested.RequestedType);
        Assert.Equal(new[] { typeof(NeedsNeedsMissing), typeof(NeedsMissing) }, nested.Chain);
        Assert.Equal(
            $"No binding for {typeof(IMissing).FullName}, required by {typeof(NeedsNeedsMissing).FullName} -> {typeof(NeedsMissing).FullName}",
            nested.Message);
        Assert.Equal(new[] { typeof(InjectsMissing) }, injected.Chain);
    }

    [Fact]
    public void A_failing_tickable_is_logged_and_the_others_still_tick()
    {
        var sink = new CapturingLogSink();
        // Routes log lines to the sink until the test ends, when disposing the registration closes
        // the scope.
        using var registration = Log.BeginScope(sink);
        var container = DiContainer.Build([], c =>
        {
            c.BindInstance(_journal);
            // Bound ahead of Alpha, so an exception that escaped the loop would keep Alpha from
            // ticking and empty the journal.
            c.BindSelf<ThrowingTickable>();
            c.BindSelf<Alpha>();
        });

        container.Tick();

        Assert.Equal(new[] { "Alpha" }, _journal.Of("tick"));
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Exception && l.Message == "[di] Tick of ThrowingTickable failed: broken tick");
    }

    [Fact]
    public void A_child_disposed_during_its_own_tick_does_not_cost_its_sibling_a_tick()
    {
        var parent = DiContainer.Build([], c => c.BindInstance(_journal));
        // Declared before it is assigned so that the lambda can refer to it; the lambda runs only
        // in Tick, when the child exists.
        DiContainer? first = null;
        first = parent.CreateChild(new DelegateInstaller(c => c.BindInstance(new DisposeOnTick(() => first!.Dispose()))));
        // Comes after the child that disposes itself: if its removal shifted the list being
        // walked, this sibling would be passed over and Alpha would miss its tick.
        parent.CreateChild(new DelegateInstaller(c => c.BindSelf<Alpha>()));

        parent.Tick();

        Assert.True(first.IsDisposed);
        Assert.Equal(new[] { "Alpha" }, _journal.Of("tick"));
    }

    [Fact]
    public void An_injected_property_without_a_setter_is_an_error_naming_it()
    {
        // No Journal is bound either, yet the error must be about the setter and not about a
        // missing binding.
        var e = Assert.Throws<InvalidOperationException>(() => DiContainer.Build([]).Instantiate<GetterOnly>());

        Assert.Contains("GetterOnly: the injected property Journal has no setter", e.Message);
    }

    /// <summary>
    /// The property has only a getter, so injection has nothing to assign through.
    /// </summary>
    public sealed class GetterOnly
    {
        [Inject]
        public Journal? Journal => null;
    }

    /// <summary>
    /// Runs the given action from within Tick, which lets a test dispose a container while it is
    /// being ticked.
    /// </summary>
    public sealed class DisposeOnTick(Action dispose) : ITickable
    {
        public void Tick() => dispose();
    }

    /// <summary>
    /// The message it throws with reappears at the end of the expected log line.
    /// </summary>
    public sealed class ThrowingTickable : ITickable
    {
        public void Tick() => throw new InvalidOperationException("broken tick");
    }

    /// <summary>
    /// Construction succeeds and only Initialize throws, so the build fails at initialisation and
    /// not while resolving dependencies.
    /// </summary>
    private sealed class FailsToInitialize : IInitializable
    {
        public void Initialize() => throw new InvalidOperationException("cannot start");
    }
}

using Liftwell.Engine.Animation;
using Liftwell.Engine.Injection;
using Liftwell.Engine.Input;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Messaging;
using Liftwell.Engine.Navigation;
using Liftwell.Engine.Physics;
using Liftwell.Engine.Rendering;
using Liftwell.Engine.Routines;
using Liftwell.Engine.Saving;
using Liftwell.Engine.Tasks;
using Liftwell.Engine.Tweens;

namespace Liftwell.Engine.Scene;

// The engine facilities a world owns, and where each is stepped in the frame.
public sealed partial class World
{
    public InputState Input { get; private set; } = null!;
    public PhysicsWorld Physics { get; private set; } = null!;
    public RoutineRunner Routines { get; private set; } = null!;
    public FrameTasks Tasks { get; private set; } = null!;
    public TweenRunner Tweens { get; private set; } = null!;
    public NavigationWorld Navigation { get; private set; } = null!;
    public AnimationSystem Animation { get; private set; } = null!;
    public RenderRegistry Rendering { get; private set; } = null!;
    public InterfaceLayer Interface { get; private set; } = null!;

    /// <summary>The root scope of the injection container; it also fills [Inject] members of new components.</summary>
    public InjectionRoot Injection { get; private set; } = null!;

    /// <summary>The world's provider of message publishers, set by the scene scope's build callback.</summary>
    public WorldMessages Messages { get; private set; } = null!;

    /// <summary>The component save system: delivers saved records before creation hooks, collects them on save.</summary>
    public SaveSystem Saves { get; private set; } = null!;

    private void CreateFacilities()
    {
        Input = new InputState(this);
        Physics = new PhysicsWorld(this);
        Routines = new RoutineRunner(this);
        Tasks = new FrameTasks(this);
        Tweens = new TweenRunner(this);
        Navigation = new NavigationWorld(this);
        Animation = new AnimationSystem(this);
        Rendering = new RenderRegistry(this);
        Interface = new InterfaceLayer(this);
        Injection = new InjectionRoot(this);
        Messages = new WorldMessages(this);
        Saves = new SaveSystem(this);
        // Injected members first, then saved records, so OnLoad may use what was injected.
        AddInitializer(Injection);
        AddInitializer(Saves);
    }

    private void BeginFrame() => Tasks.BeginFrame();
    private void StepInput() { Input.Step(); Interface.DispatchPointer(); }
    private void StepPhysics() => Physics.Step();
    private void StepRoutines() => Routines.Step();
    private void StepTasks() => Tasks.Step();
    private void StepTweens() => Tweens.Step();
    private void StepNavigation() => Navigation.Step();
    private void StepAnimation() => Animation.Step();
    private void EndFrame()
    {
        Tasks.EndFrame();
        Interface.EndFrame();
    }
}

/*
 * Covers how the container fills constructor parameters, marked properties and the parameters of
 * methods run through Call. Values passed by the caller are tried first, with conversion where
 * possible, then the container is asked, and then a default value is used if there is one. The
 * failure tests compare texts, because each kind of missing or unusable value has its own message.
 * The small classes being built come from the shared fixtures, apart from the nested CallTarget.
 */
namespace Orvel.Tests;

public class ContainerInjectionTests
{
    private readonly Container _container = new();

    [Fact]
    public void ConstructorParametersAreMadeFromTheContainer()
    {
        _container.Singleton<IGreeter, Greeter>();
        _container.Bind<NeedsGreeter>();

        var made = _container.Make<NeedsGreeter>()!;

        // Asking for IGreeter again gives the same object only because it was bound as a
        // singleton.
        Assert.Same(_container.Make<IGreeter>(), made.Greeter);
    }

    [Fact]
    public void AnIntegerTakesTheNumberAndAnObjectArrayTakesTheRest()
    {
        _container.Bind<IntThenRest>();

        // The integer parameter uses up 3, and the object array then receives the values still
        // left, "x" and "y".
        var made = _container.Make<IntThenRest>(3, "x", "y")!;

        Assert.Equal(3, made.Number);
        Assert.Equal(["x", "y"], made.Rest);
    }

    [Fact]
    public void ACallerTextConvertsToAnIntegerParameter()
    {
        _container.Bind<NeedsInt>();

        Assert.Equal(5, _container.Make<NeedsInt>("5")!.Number);
    }

    [Fact]
    public void AnUnrelatedCallerValueIsSkippedAndTheContainerAsked()
    {
        _container.Instance<int>(9);
        _container.Bind<NeedsInt>();

        // A Greeter cannot become an integer, so it is passed over and the integer stored in the
        // container, 9, fills the parameter.
        Assert.Equal(9, _container.Make<NeedsInt>(new Greeter())!.Number);
    }

    [Fact]
    public void TheCallersArrayIsLeftUnchanged()
    {
        _container.Bind<NeedsInt>();
        object?[] values = ["x", 7];

        // The array itself becomes the params argument, so taking used values out of it in place
        // would be visible to the caller. Matching must work on a copy.
        _container.Make<NeedsInt>(values);

        Assert.Equal(["x", 7], values);
    }

    [Fact]
    public void AnOptionalParameterFallsBackToItsDefault()
    {
        _container.Bind<OptionalCount>();

        // No value is passed and no integer is stored, so the declared default of 4 is used.
        Assert.Equal(4, _container.Make<OptionalCount>()!.Count);
    }

    [Fact]
    public void TheFirstConstructorThatCanBeFilledIsUsed()
    {
        _container.Bind<TwoConstructors>();

        // The first constructor needs an IGreeter, which is not bound, so the container moves on
        // to the one that can take the 2.
        Assert.Equal("number 2", _container.Make<TwoConstructors>(2)!.Source);
    }

    [Fact]
    public void WhenNoConstructorFillsTheFirstOnesFailureIsRaised()
    {
        _container.Bind<TwoConstructors>();

        var error = Assert.Throws<RuntimeException>(() => _container.Make<TwoConstructors>());

        // Both constructors fail here, the second for lack of an integer, but the error names
        // greeter, the parameter of the first one.
        Assert.Equal("[Orvel]处理类类型参数异常>参数名:greeter,参数类型:Orvel.Tests.IGreeter", error.Message);
    }

    [Fact]
    public void AnUnsuppliedValueParameterFailsWithTheBasicParameterText()
    {
        _container.Bind<NeedsInt>();

        var error = Assert.Throws<RuntimeException>(() => _container.Make<NeedsInt>());

        // A missing value type such as int has a different text from a missing class or interface.
        Assert.Equal("[Orvel]处理基础类型参数异常>参数名:number,参数类型:System.Int32", error.Message);
    }

    [Fact]
    public void ANullValueForAParameterFailsWithTheInjectionText()
    {
        // A stored null counts as an existing service, so resolution succeeds and the injection
        // check fails instead. The instance type at the end of the text is blank because there is
        // no instance.
        _container.Instance<IGreeter>(null);
        _container.Bind<NeedsGreeter>();

        var error = Assert.Throws<RuntimeException>(() => _container.Make<NeedsGreeter>());

        Assert.Equal("[Orvel]参数类型 [Orvel.Tests.IGreeter] 注入失败>实例类型:", error.Message);
    }

    [Fact]
    public void MarkedPropertiesPublicOrNotAreInjectedAndOthersLeftAlone()
    {
        _container.Singleton<IGreeter, Greeter>();
        _container.Singleton<Counter>();
        _container.Bind<WithInjectedProperty>();

        var made = _container.Make<WithInjectedProperty>()!;

        Assert.Same(_container.Make<IGreeter>(), made.Greeter);
        // The marked property is private, so its value is read through HiddenCounter.
        Assert.Same(_container.Make<Counter>(), made.HiddenCounter);
        // IGreeter could be resolved, so the null shows that the attribute decides and not the
        // property's type.
        Assert.Null(made.NotMarked);
    }

    [Fact]
    public void AMarkedPropertyThatCannotBeMadeFailsInsideTheCreationText()
    {
        // Counter is bound so that only the Greeter property can fail.
        _container.Singleton<Counter>();
        _container.Bind<WithInjectedProperty>();

        var error = Assert.Throws<RuntimeException>(() => _container.Make<WithInjectedProperty>());

        string service = "Orvel.Tests.WithInjectedProperty";
        Assert.StartsWith("[Orvel]服务 [" + service + "] 实例创建异常>服务类型:" + service + "\n", error.Message);
        // Properties are filled as part of creation, so their failure is carried inside the
        // creation text. A missing constructor parameter, in contrast, is reported without that
        // wrapping.
        Assert.Contains("处理属性注入异常>类型:" + service + ",注入属性名:Greeter,属性类型:Orvel.Tests.IGreeter", error.Message);
    }

    [Fact]
    public void AThrowingConstructorIsReportedWithTheCreationText()
    {
        _container.Bind<ThrowingConstructor>();

        var error = Assert.Throws<RuntimeException>(() => _container.Make<ThrowingConstructor>());

        // The constructor's own exception follows the text directly, with no reflection wrapper
        // named in between. Only the start is compared because more exception text may follow.
        Assert.StartsWith("[Orvel]服务 [Orvel.Tests.ThrowingConstructor] 实例创建异常>服务类型:Orvel.Tests.ThrowingConstructor\n" +
            "System.InvalidOperationException: broken on purpose", error.Message);
    }

    [Fact]
    public void CallFillsAMethodsParametersFromValuesAndContainer()
    {
        _container.Singleton<IGreeter, Greeter>();
        var target = new CallTarget();

        var result = _container.Call(target, nameof(CallTarget.Describe), "4");

        // The greeter comes from the container and "4" is converted to the integer 4, which gives
        // "hi x4".
        Assert.Equal("hi x4", result);
    }

    [Fact]
    public void CallOfADelegateUsesItsTarget()
    {
        string? seen = null;
        _container.Singleton<IGreeter, Greeter>();

        // The type argument is the lambda's parameter type, which the container resolves before it
        // runs the delegate.
        _container.Call<IGreeter>(greeter => seen = greeter.Greet());

        Assert.Equal("hi", seen);
    }

    [Fact]
    public void CallReachesStaticMethodsWithoutATarget()
    {
        var method = typeof(CallTarget).GetMethod(nameof(CallTarget.Twice))!;

        // A null target is accepted because Twice is static; 7 doubled gives 14.
        Assert.Equal(14, _container.Call(null, method, 7));
    }

    [Fact]
    public void CallFailuresCarryTheirTexts()
    {
        var instanceMethod = typeof(CallTarget).GetMethod(nameof(CallTarget.Describe))!;

        var noTarget = Assert.Throws<RuntimeException>(() => _container.Call(null, instanceMethod));
        var noMethod = Assert.Throws<RuntimeException>(() => _container.Call(new CallTarget(), "Missing"));

        Assert.Equal("[Orvel]非静态函数必须指定调用实例>" + instanceMethod, noTarget.Message);
        // The message prints the target with ToString, so CallTarget overrides it to give a fixed
        // text.
        Assert.Equal("[Orvel]在对象 [call target] 上没有找到 [Missing] 函数", noMethod.Message);
    }

    [Fact]
    public void CreateInstanceBuildsARealTypeWithoutBinding()
    {
        _container.Singleton<IGreeter, Greeter>();

        // The type argument does not restrict the result: NeedsGreeter does not implement IGreeter
        // and is still returned.
        var made = Assert.IsType<NeedsGreeter>(_container.CreateInstance<IGreeter>(typeof(NeedsGreeter)));

        Assert.IsType<Greeter>(made.Greeter);
        // A type that cannot be constructed gives null here, whereas binding such a type throws.
        Assert.Null(_container.CreateInstance<IGreeter>(typeof(IGreeter)));
    }

    private sealed class CallTarget
    {
        public string Describe(IGreeter greeter, int times) => greeter.Greet() + " x" + times;

        public static int Twice(int value) => value * 2;

        public override string ToString() => "call target";
    }
}

/*
 * Turns a host method, constructor or delegate body into something Lua can call, and rates how
 * well a given call fits it. The three factories reduce their source to a receiver type, the
 * remaining parameters, a return type and a function that builds the call expression. Prepare must
 * run next: it resolves the marshallers and derives the argument limits that Score and Invoke
 * test. MethodGroup uses Score when several overloads compete, then calls Invoke, which checks the
 * argument count and runs the delegate built by Compile. A receiver, if there is one, sits at
 * stack index 1 with the arguments after it.
 */
using System.Linq.Expressions;
using System.Reflection;
using Orvex.Lua.Marshalling;
using Orvex.Lua.Native;

namespace Orvex.Lua.Binding;

/// <summary>
/// One host method, constructor or delegate as Lua calls it. Its invoker is compiled once, on first call, and
/// does no reflection afterwards.
/// </summary>
internal sealed class Overload
{
    private readonly ParameterInfo[] _parameters;
    private readonly Type? _selfType;
    private readonly Type _returnType;
    /// <summary>
    /// Builds the host call from the receiver expression, null when there is none, and one variable
    /// per parameter. It runs inside Compile, not on every Lua call.
    /// </summary>
    private readonly Func<Expression?, Expression[], Expression> _call;
    private ParameterFill[] _fills = [];
    private LuaMarshaller? _self;
    private LuaMarshaller? _result;
    /// <summary>
    /// Built by the first Invoke and then kept. A later Prepare does not replace it, so the
    /// marshallers must be final before the first call.
    /// </summary>
    private LuaInvoker? _invoker;

    public Overload(string description, Type? selfType, ParameterInfo[] parameters, Type returnType,
        Func<Expression?, Expression[], Expression> call, MethodBase? source = null, bool isExtension = false)
    {
        Description = description;
        _selfType = selfType;
        _parameters = parameters;
        _returnType = returnType;
        _call = call;
        Source = source;
        IsExtension = isExtension;
    }

    public string Description { get; }

    /// <summary>The host method or constructor Lua calls; null for a delegate body.</summary>
    public MethodBase? Source { get; }

    /// <summary>The method behind a bound delegate, whose parameters carry the names and nullability Lua's view shows.</summary>
    public MethodInfo? Body { get; init; }

    /// <summary>A static method bound as a method of its first parameter's type.</summary>
    public bool IsExtension { get; }

    /// <summary>The parameters Lua fills, after the receiver.</summary>
    public IReadOnlyList<ParameterInfo> Parameters => _parameters;

    /// <summary>How each parameter is filled; set once the overload is prepared.</summary>
    public IReadOnlyList<ParameterFill> Fills => _fills;

    public Type ReturnType => _returnType;

    public bool TakesSelf => _selfType is not null;

    public IEnumerable<Type> ParameterTypes => _parameters.Select(p => p.ParameterType);

    /// <summary>Fewest Lua arguments accepted, not counting self.</summary>
    public int Required { get; private set; }

    /// <summary>Most Lua arguments accepted, not counting self.</summary>
    public int Maximum { get; private set; }

    /// <summary>
    /// Prepare sets Maximum to int.MaxValue for a params parameter, so the limit doubles as the
    /// flag.
    /// </summary>
    private bool HasParams => Maximum == int.MaxValue;

    public static Overload ForMethod(MethodInfo method, bool asExtension = false)
    {
        ParameterInfo[] parameters = method.GetParameters();
        // An extension takes its first parameter as the receiver, so it must have one. For an
        // instance method the receiver is the declaring type, which may be a base of the bound
        // type, and Prepare asks for a marshaller of that type.
        Type? self = asExtension ? parameters[0].ParameterType : method.IsStatic ? null : method.DeclaringType;
        ParameterInfo[] rest = asExtension ? parameters[1..] : parameters;
        return new Overload(Describe(method.Name, parameters), self, rest, method.ReturnType,
            (target, args) => asExtension
                ? Expression.Call(method, [target!, .. args])
                : method.IsStatic ? Expression.Call(method, args) : Expression.Call(target, method, args),
            method, asExtension);
    }

    public static Overload ForConstructor(ConstructorInfo constructor)
    {
        ParameterInfo[] parameters = constructor.GetParameters();
        // The declaring type serves as the return type, so the new object is pushed like the
        // result of a method.
        return new Overload(Describe("New", parameters), null, parameters, constructor.DeclaringType!,
            (_, args) => Expression.New(constructor, args), constructor);
    }

    public static Overload ForDelegate(string name, Delegate body, bool takesSelf)
    {
        // The signature comes from the delegate type's Invoke, because that is what the call
        // expression calls. The parameters of body.Method can differ, for instance when a first
        // argument is already bound.
        MethodInfo invoke = body.GetType().GetMethod("Invoke")!;
        ParameterInfo[] parameters = invoke.GetParameters();
        if (takesSelf && parameters.Length == 0)
        {
            throw new ArgumentException($"Method '{name}' needs the receiver as its first parameter.", nameof(body));
        }
        Type? self = takesSelf ? parameters[0].ParameterType : null;
        ParameterInfo[] rest = takesSelf ? parameters[1..] : parameters;
        // The delegate instance is embedded as a constant, so every call shares the state it
        // captured. The receiver goes back in front of the arguments, where the delegate expects
        // it.
        return new Overload(Describe(name, parameters), self, rest, invoke.ReturnType,
            (target, args) => Expression.Invoke(Expression.Constant(body), takesSelf ? [target!, .. args] : args))
        {
            Body = body.Method,
        };
    }

    public void Prepare(MarshallerSet marshallers)
    {
        // A NotSupportedException raised while marshallers are resolved makes MethodGroup leave
        // this overload out.
        _self = _selfType is null ? null : marshallers.For(_selfType);
        _result = _returnType == typeof(void) ? null : marshallers.For(_returnType);
        _fills = _parameters.Select((p, i) => ParameterFill.From(p, i == _parameters.Length - 1, marshallers)).ToArray();
        // Out parameters count towards neither limit, optional ones towards the upper limit alone.
        // For (int a, out int b, int c = 5), Required is 1 and Maximum is 2.
        Required = _fills.Count(s => s.Kind is ParameterKind.Normal or ParameterKind.Ref);
        Maximum = _fills.Any(s => s.Kind == ParameterKind.Params)
            ? int.MaxValue
            : _fills.Count(s => s.ReadsArgument);
    }

    public int Invoke(LuaEnvironment environment, nint state, int top)
    {
        int arguments = top - (TakesSelf ? 1 : 0);
        // The receiver is examined here just when the count is wrong. With one required argument,
        // obj.Add(5) arrives with top 1, so arguments is 0 and index 1 holds the number 5. When
        // the count is right, the receiver is left to the ReadSelf step of the compiled code.
        if ((arguments < Required || arguments > Maximum) && _self is not null &&
            _self.Score(environment, state, 1, LuaNative.lua_type(state, 1)) == LuaMarshaller.NoMatch)
        {
            // Called with '.' instead of ':': the receiver is what is wrong, not the count.
            throw new LuaConversionException(1, $"{_self.ExpectedName} expected, got {Native.LuaStrings.TypeName(state, 1)}");
        }
        if (arguments < Required)
        {
            // Stack index of the first absent argument. With a receiver and one argument given,
            // top is 2, so the error names index 3 while FillOfArgument(1) finds the parameter.
            int missing = top + 1;
            throw new LuaConversionException(missing, $"{FillOfArgument(arguments).Marshaller.ExpectedName} expected, got no value");
        }
        if (arguments > Maximum)
        {
            throw new LuaConversionException(top, $"at most {Maximum} arguments expected, got {arguments}");
        }
        LuaInvoker invoker = _invoker ??= Compile();
        return invoker(environment, state);
    }

    /// <summary>0 when the arguments cannot be taken; otherwise larger for closer matches.</summary>
    public int Score(LuaEnvironment environment, nint state, int top)
    {
        int first = TakesSelf ? 2 : 1;
        int arguments = top - first + 1;
        if (arguments < Required || arguments > Maximum)
        {
            return 0;
        }
        // Starts at 1 so that a fixed overload called without arguments still scores above the 0
        // that means no match.
        int score = 1;
        // The receiver is a gate: a fit below LooseMatch rules the overload out, and a better one
        // adds nothing to the score.
        if (_self is not null && _self.Score(environment, state, 1, LuaNative.lua_type(state, 1)) < LuaMarshaller.LooseMatch)
        {
            return 0;
        }
        // The stack index moves on every pass, but i stops at a params parameter, so all trailing
        // arguments are rated against its element type. For (string s, params int[] rest) and
        // three arguments, i runs 0, 1, 1.
        for (int index = first, i = 0; index <= top; index++)
        {
            ParameterFill parameter = FillOfArgument(i);
            int fit = parameter.Marshaller.Score(environment, state, index, LuaNative.lua_type(state, index));
            if (fit == LuaMarshaller.NoMatch)
            {
                return 0;
            }
            score += fit;
            if (parameter.Kind != ParameterKind.Params)
            {
                i++;
            }
        }
        // The lost point ranks a params overload below a fixed one whose arguments fit equally
        // well: fits adding up to 6 give 6 here and 7 there.
        return HasParams ? score - 1 : score;
    }

    /// <summary>
    /// Maps a zero-based Lua argument position to its parameter, passing over out parameters, which
    /// take no argument. For (int a, out int b, int c), position 1 is c. A params parameter answers
    /// for its own position and those after it.
    /// </summary>
    private ParameterFill FillOfArgument(int argument)
    {
        int seen = 0;
        foreach (ParameterFill parameter in _fills)
        {
            if (!parameter.ReadsArgument)
            {
                continue;
            }
            if (seen == argument || parameter.Kind == ParameterKind.Params)
            {
                return parameter;
            }
            seen++;
        }
        return _fills.Last(s => s.ReadsArgument);
    }

    /// <summary>
    /// Emits a block that reads the receiver and arguments into variables, makes the call, pushes
    /// the results and returns their count. Reads come before pushes because pushed values raise
    /// the stack top, which optional and params parameters use to tell what was given.
    /// </summary>
    private LuaInvoker Compile()
    {
        var env = Expression.Parameter(typeof(LuaEnvironment), "env");
        var state = Expression.Parameter(typeof(nint), "state");
        var variables = new List<ParameterExpression>();
        var body = new List<Expression>();
        ParameterExpression? top = null;
        if (_fills.Any(s => s.Kind is ParameterKind.Optional or ParameterKind.Params))
        {
            top = Expression.Variable(typeof(int), "top");
            variables.Add(top);
            body.Add(Expression.Assign(top, Expression.Call(typeof(LuaNative).GetMethod(nameof(LuaNative.lua_gettop))!, state)));
        }
        ParameterExpression? self = null;
        if (_self is not null)
        {
            self = Expression.Variable(_selfType!, "self");
            variables.Add(self);
            body.Add(Expression.Assign(self, _self.ReadSelf(env, state, Expression.Constant(1))));
        }
        // Counted while compiling and baked into the code as constants. Out parameters do not
        // advance it, so it stays in step with FillOfArgument.
        int index = TakesSelf ? 2 : 1;
        var arguments = new Expression[_fills.Length];
        var outputs = new List<(ParameterExpression Variable, LuaMarshaller Marshaller)>();
        for (int i = 0; i < _fills.Length; i++)
        {
            ParameterFill parameter = _fills[i];
            // Type is the element type for params, so the variable needs the array type. Ref and
            // out arguments are passed as these variables, which lets the call write its values
            // back into them.
            ParameterExpression variable = Expression.Variable(parameter.Kind == ParameterKind.Params ? parameter.Type.MakeArrayType() : parameter.Type, "arg" + i);
            variables.Add(variable);
            arguments[i] = variable;
            Expression at = Expression.Constant(index);
            switch (parameter.Kind)
            {
                case ParameterKind.Normal:
                case ParameterKind.Ref:
                    body.Add(Expression.Assign(variable, parameter.Marshaller.Read(env, state, at)));
                    index++;
                    break;
                case ParameterKind.Optional:
                    // The default applies when the argument is absent. An explicit nil still
                    // raises top, so it goes to the marshaller instead.
                    body.Add(Expression.Assign(variable, Expression.Condition(
                        Expression.GreaterThanOrEqual(top!, at),
                        parameter.Marshaller.Read(env, state, at),
                        parameter.Default)));
                    index++;
                    break;
                case ParameterKind.Params:
                    // Looked up by name with private static flags, so renaming ReadParams or
                    // changing its access breaks this at run time, not at build time.
                    MethodInfo readParams = typeof(Overload).GetMethod(nameof(ReadParams), BindingFlags.NonPublic | BindingFlags.Static)!
                        .MakeGenericMethod(parameter.Type);
                    object reader = typeof(LuaMarshaller).GetMethod(nameof(LuaMarshaller.Reader))!
                        .MakeGenericMethod(parameter.Type).Invoke(parameter.Marshaller, null)!;
                    body.Add(Expression.Assign(variable, Expression.Call(readParams, env, state, at, top!, Expression.Constant(reader))));
                    break;
            }
            // Collected in declaration order and pushed after the return value. A bool
            // TryGet(string key, out int value) gives Lua two results, the bool and then the int.
            if (parameter.Kind is ParameterKind.Ref or ParameterKind.Out)
            {
                outputs.Add((variable, parameter.Marshaller));
            }
        }
        Expression call = _call(self, arguments);
        int pushed = 0;
        if (_result is null)
        {
            body.Add(call);
        }
        else
        {
            body.Add(_result.Push(env, state, call));
            pushed++;
        }
        foreach ((ParameterExpression variable, LuaMarshaller marshaller) in outputs)
        {
            body.Add(marshaller.Push(env, state, variable));
            pushed++;
        }
        // The block's last expression is its value. The count assumes that each Push leaves
        // exactly one value on the stack.
        body.Add(Expression.Constant(pushed));
        return Expression.Lambda<LuaInvoker>(Expression.Block(variables, body), env, state).Compile();
    }

    private static T[] ReadParams<T>(LuaEnvironment environment, nint state, int from, int top, Func<LuaEnvironment, nint, int, T> read)
    {
        // Needed beyond the plain empty case: when an optional parameter before the params one is
        // omitted too, from can be 2 with top 0, and the length below would be -1.
        if (top < from)
        {
            return [];
        }
        var values = new T[top - from + 1];
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = read(environment, state, from + i);
        }
        return values;
    }

    private static string Describe(string name, ParameterInfo[] parameters) =>
        $"{name}({string.Join(", ", parameters.Select(p => p.ParameterType.Name))})";
}

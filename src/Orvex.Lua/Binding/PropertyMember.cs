/*
 * Gives Lua read and write access to one host property or field through code compiled on first
 * use. The For factories capture how to build the read and write expressions and leave the write
 * one null for read-only members. Prepare must run before Get or Set, since it resolves the
 * marshallers that both compiled paths embed. Getter and setter compile separately, so a member
 * that scripts just read has no setter built.
 */
using System.Linq.Expressions;
using System.Reflection;
using Orvex.Lua.Marshalling;

namespace Orvex.Lua.Binding;

/// <summary>A property or field: read with <c>obj.Name</c>, written with <c>obj.Name = value</c>.</summary>
internal sealed class PropertyMember : LuaMember
{
    /// <summary>
    /// Null for static members; the expressions below are then built without a target.
    /// </summary>
    private readonly Type? _selfType;
    private readonly Type _valueType;
    private readonly Func<Expression?, Expression> _read;
    private readonly Func<Expression?, Expression, Expression>? _write;
    private LuaMarshaller? _self;
    private LuaMarshaller? _value;
    private LuaInvoker? _getter;
    private LuaInvoker? _setter;

    private PropertyMember(string name, Type? selfType, Type valueType, Func<Expression?, Expression> read,
        Func<Expression?, Expression, Expression>? write, MemberInfo source)
        : base(name)
    {
        _selfType = selfType;
        _valueType = valueType;
        _read = read;
        _write = write;
        Source = source;
    }

    /// <summary>The host property or field.</summary>
    public MemberInfo Source { get; }

    public Type ValueType => _valueType;

    public override bool TakesSelf => _selfType is not null;

    public bool IsWritable => _write is not null;

    public static PropertyMember For(string name, PropertyInfo property, bool isValueType)
    {
        if (property.GetIndexParameters().Length > 0)
        {
            throw new NotSupportedException($"Indexer '{property.Name}' of {property.DeclaringType} cannot be bound.");
        }
        MethodInfo? getter = property.GetGetMethod();
        // Value types get no setter: the compiled code reads the receiver into a local variable,
        // so assigning to a struct would change that copy and be lost.
        MethodInfo? setter = isValueType ? null : property.GetSetMethod();
        // A write-only property is refused, and so is one whose getter is not public, because
        // GetGetMethod returns public accessors alone.
        if (getter is null)
        {
            throw new NotSupportedException($"Property '{property.Name}' of {property.DeclaringType} has no public getter.");
        }
        Type? self = getter.IsStatic ? null : property.DeclaringType;
        return new PropertyMember(name, self, property.PropertyType,
            target => Expression.Property(target, property),
            setter is null ? null : (target, value) => Expression.Assign(Expression.Property(target, property), value), property);
    }

    public static PropertyMember For(string name, FieldInfo field, bool isValueType)
    {
        Type? self = field.IsStatic ? null : field.DeclaringType;
        // A const has no storage to read, so its value is embedded in the getter. The raw value of
        // an enum constant is its underlying integer, and ToObject turns it back into the enum
        // type that Expression.Constant requires.
        if (field.IsLiteral)
        {
            object? constant = field.GetRawConstantValue();
            return new PropertyMember(name, null, field.FieldType, _ => Expression.Constant(
                field.FieldType.IsEnum ? Enum.ToObject(field.FieldType, constant!) : constant, field.FieldType), null, field);
        }
        // Readonly fields cannot be assigned after construction, and a field of a value type would
        // be written on a copy.
        bool writable = !field.IsInitOnly && !isValueType;
        return new PropertyMember(name, self, field.FieldType,
            target => Expression.Field(target, field),
            writable ? (target, value) => Expression.Assign(Expression.Field(target, field), value) : null, field);
    }

    public override void Prepare(LuaBindings bindings)
    {
        try
        {
            _self = _selfType is null ? null : bindings.Marshallers.For(_selfType);
            _value = bindings.Marshallers.For(_valueType);
        }
        catch (NotSupportedException e)
        {
            // Rethrown as the same exception type with the Lua name added. Unlike a method group,
            // a property has no other overload to fall back on, so one unsupported type fails the
            // binding.
            throw new NotSupportedException($"Cannot bind {Name}: {e.Message}", e);
        }
    }

    public override int Get(LuaEnvironment environment, nint state) => (_getter ??= CompileGetter())(environment, state);

    public override void Set(LuaEnvironment environment, nint state)
    {
        // Checked before compiling, because CompileSetter relies on the write function being
        // present.
        if (_write is null)
        {
            throw new InvalidOperationException($"'{Name}' is read-only.");
        }
        (_setter ??= CompileSetter())(environment, state);
    }

    private LuaInvoker CompileGetter()
    {
        var env = Expression.Parameter(typeof(LuaEnvironment), "env");
        var state = Expression.Parameter(typeof(nint), "state");
        // The block needs a typed variable even for a static member; object fills that place and
        // the variable stays unused.
        ParameterExpression target = Expression.Variable(_selfType ?? typeof(object), "self");
        var body = new List<Expression>();
        if (_self is not null)
        {
            body.Add(Expression.Assign(target, _self.ReadSelf(env, state, Expression.Constant(1))));
        }
        body.Add(_value!.Push(env, state, _read(_self is null ? null : target)));
        // One result: the value pushed by the step before. The block returns its last expression.
        body.Add(Expression.Constant(1));
        return Expression.Lambda<LuaInvoker>(Expression.Block([target], body), env, state).Compile();
    }

    private LuaInvoker CompileSetter()
    {
        var env = Expression.Parameter(typeof(LuaEnvironment), "env");
        var state = Expression.Parameter(typeof(nint), "state");
        ParameterExpression target = Expression.Variable(_selfType ?? typeof(object), "self");
        ParameterExpression value = Expression.Variable(_valueType, "value");
        var body = new List<Expression>();
        if (_self is not null)
        {
            body.Add(Expression.Assign(target, _self.ReadSelf(env, state, Expression.Constant(1))));
        }
        // Lua calls newindex with the object, the key and the value, so the value is at index 3.
        // It is converted before the write, so a failed conversion leaves the member unchanged.
        body.Add(Expression.Assign(value, _value!.Read(env, state, Expression.Constant(3))));
        body.Add(_write!(_self is null ? null : target, value));
        // An assignment pushes nothing. The zero satisfies the LuaInvoker signature, and Set
        // ignores it.
        body.Add(Expression.Constant(0));
        return Expression.Lambda<LuaInvoker>(Expression.Block([target, value], body), env, state).Compile();
    }
}

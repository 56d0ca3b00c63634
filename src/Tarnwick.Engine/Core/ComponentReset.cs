/*
 * Decides per component type whether a used copy can be reset, and compiles the code that does it.
 * For looks the type up in a cache and calls Build on a miss; Build walks the fields and asks
 * FromTemplate or FromPristine for one assignment or clearing step each. A null step refuses the
 * whole type and records the field for Refusal, while an empty step means the field needs no work.
 * The compiled delegate then runs those steps, calling ArrayFrom and ListFrom for collections
 * whose elements may need remapping.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tarnwick.Engine;

/// <summary>
/// Puts a used copy of a component back into the state a fresh copy of its template would have:
/// the copied fields (see <see cref="CopyMap"/>) from the template, remapped into the copy's
/// hierarchy, and every other field from a freshly constructed instance. Built once per type as
/// compiled code, so a reset allocates nothing. A type whose fields cannot be reset that way
/// (data copied deeply, private objects other than empty collections) is not reusable, and its
/// templates' copies are made new each time.
/// </summary>
internal static class ComponentReset
{
    /// <summary>
    /// Writes to the copy's fields and reads those of the template and the pristine instance. All
    /// three must be of the type the delegate was built for, as the first steps cast them to it.
    /// </summary>
    internal delegate void Resetter(Component copy, Component template, Component pristine, CopyMap map);

    /// <summary>
    /// An entry with a null reset marks a refused type, so that type is not analysed again. The
    /// lock on this dictionary also guards Refusals, which Build fills while For holds it.
    /// </summary>
    private static readonly Dictionary<Type, (Resetter? reset, Component? pristine)> Cache = new();
    private static readonly Dictionary<Type, string> Refusals = new();

    /// <summary>Why <paramref name="type"/> is not reusable (the field in the way), or null.</summary>
    public static string? Refusal(Type type)
    {
        // Makes sure the type has been analysed; before that, a missing refusal would say nothing.
        For(type);
        lock (Cache) return Refusals.GetValueOrDefault(type);
    }

    /// <summary>The compiled reset of <paramref name="type"/> and a pristine instance of it, or null when the type is not reusable.</summary>
    public static (Resetter reset, Component pristine)? For(Type type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var entry))
            {
                entry = Build(type);
                Cache[type] = entry;
            }
            return entry.reset == null ? null : (entry.reset, entry.pristine!);
        }
    }

    private static (Resetter?, Component?) Build(Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor == null)
        {
            Refusals[type] = "no parameterless constructor";
            return (null, null);
        }
        // The constructor runs on this bare object, so field initializers take effect, but it is
        // never attached to a scene object here.
        var pristine = (Component)RuntimeHelpers.GetUninitializedObject(type);
        ctor.Invoke(pristine, null);

        var copy = Expression.Parameter(typeof(Component), "copy");
        var template = Expression.Parameter(typeof(Component), "template");
        var fresh = Expression.Parameter(typeof(Component), "pristine");
        var map = Expression.Parameter(typeof(CopyMap), "map");
        var c = Expression.Variable(type, "c");
        var t = Expression.Variable(type, "t");
        var p = Expression.Variable(type, "p");
        var body = new List<Expression>
        {
            Expression.Assign(c, Expression.Convert(copy, type)),
            Expression.Assign(t, Expression.Convert(template, type)),
            Expression.Assign(p, Expression.Convert(fresh, type)),
        };
        // Goes up one class at a time because reflection on a derived type does not return the
        // private fields of its bases. Stopping at Component leaves that class's own state, such
        // as its owner and enabled flag, untouched by the reset.
        for (var ty = type; ty != null && ty != typeof(Component) && ty != typeof(object); ty = ty.BaseType)
        {
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Public or Serialized fields come from the template unless marked NotCopied. A
                // private readonly field goes to FromPristine even when it is marked Serialized.
                var copied = !(f.IsInitOnly && !f.IsPublic) && !f.IsDefined(typeof(NotCopiedAttribute))
                             && (f.IsPublic || f.IsDefined(typeof(SerializedAttribute)));
                var step = copied ? FromTemplate(f, c, t, map) : FromPristine(f, c, p, pristine);
                if (step == null)
                {
                    Refusals[type] = ty.Name + "." + f.Name;
                    return (null, null);
                }
                // A DefaultExpression is the sign for nothing to do, unlike null, which has
                // already refused the type above.
                if (step is not DefaultExpression) body.Add(step);
            }
        }
        var lambda = Expression.Lambda<Resetter>(Expression.Block([c, t, p], body), copy, template, fresh, map);
        return (lambda.Compile(), pristine);
    }

    /// <summary>Copied as it stands: strings and values that hold no references (a copy would hold the same).</summary>
    private static bool IsPlainValue(Type ft) =>
        ft == typeof(string) || (ft.IsValueType && !(bool)ContainsReferences.MakeGenericMethod(ft).Invoke(null, null)!)
        || (ft.IsValueType && ft.Namespace?.StartsWith("System", StringComparison.Ordinal) == true);

    private static readonly MethodInfo ContainsReferences = typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!;

    /// <summary>Whether <see cref="CopyMap"/> shares values of this type between template and copy.</summary>
    private static bool IsShared(Type ft)
    {
        if (ft.IsValueType || ft == typeof(string) || typeof(EngineObject).IsAssignableFrom(ft) || ft.IsArray) return false;
        if (typeof(Delegate).IsAssignableFrom(ft)) return true;
        if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>)) return false;
        if (ft == typeof(object) || ft.IsInterface || ft.IsAbstract) return false; // could hold anything
#pragma warning disable SYSLIB0050 // the [Serializable] flag marks the plain data classes a copy deep-copies
        // A class outside System without the Serializable flag is shared by reference. One with
        // the flag is not, so a copied field of that class makes the component type not reusable.
        return !ft.IsSerializable || ft.Namespace?.StartsWith("System", StringComparison.Ordinal) == true;
#pragma warning restore SYSLIB0050
    }

    private static Expression? FromTemplate(FieldInfo f, ParameterExpression c, ParameterExpression t, ParameterExpression map)
    {
        var ft = f.FieldType;
        var dst = Expression.Field(c, f);
        var src = Expression.Field(t, f);
        if (IsPlainValue(ft) || IsShared(ft)) return Expression.Assign(dst, src);
        // A null reference is stored as null without calling Remap.
        if (typeof(EngineObject).IsAssignableFrom(ft))
            return Expression.Assign(dst, Expression.Condition(Expression.Equal(src, Expression.Constant(null, ft)),
                Expression.Constant(null, ft), Expression.Call(map, RemapMethod.MakeGenericMethod(ft), src)));
        if (ft.IsArray && ft.GetArrayRank() == 1)
        {
            // Elements must be plain, shared or engine objects. An array of lists, for example,
            // would need a deeper copy and refuses the type.
            var et = ft.GetElementType()!;
            if (IsPlainValue(et) || IsShared(et) || typeof(EngineObject).IsAssignableFrom(et))
                return Expression.Assign(dst, Expression.Call(typeof(ComponentReset).GetMethod(nameof(ArrayFrom), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(et), dst, src, map));
            return null;
        }
        if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = ft.GetGenericArguments()[0];
            if (IsPlainValue(et) || IsShared(et) || typeof(EngineObject).IsAssignableFrom(et))
                return Expression.Assign(dst, Expression.Call(typeof(ComponentReset).GetMethod(nameof(ListFrom), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(et), dst, src, map));
            return null;
        }
        // Reached by serializable data classes, interface or object fields, and multi-dimensional
        // arrays, among others.
        return null;
    }

    private static Expression? FromPristine(FieldInfo f, ParameterExpression c, ParameterExpression p, Component pristine)
    {
        var ft = f.FieldType;
        // The initial value is inspected once, while building, to choose the step; the compiled
        // code reads the pristine field again at each reset where it needs it.
        var value = f.GetValue(pristine);
        if (f.IsInitOnly)
        {
            // The same object since construction: a collection starts empty again, a value cannot have changed.
            if (ft.IsValueType || value == null) return Expression.Default(typeof(void));
            // Clearing restores the initial state only if the collection began empty. One that the
            // constructor filled would lose those entries, so it refuses the type.
            if (value is IDictionary or IList { IsFixedSize: false } || IsClearableSet(ft))
                return ((ICollection)value).Count == 0 ? Expression.Call(Expression.Field(c, f), ft.GetMethod("Clear", Type.EmptyTypes)!) : null;
            // A readonly array ends up here and refuses the type, since its elements may have
            // changed even though the reference cannot.
            return IsShared(ft) ? Expression.Default(typeof(void)) : null;
        }
        // Leaves whatever the used copy holds. Readonly fields have already returned above, so the
        // attribute has no effect on them.
        if (f.IsDefined(typeof(KeptOnReuseAttribute))) return Expression.Default(typeof(void));
        var dst = Expression.Field(c, f);
        if (ft.IsValueType || ft == typeof(string) || value == null || value is Array { Length: 0 } || IsShared(ft))
            return Expression.Assign(dst, Expression.Field(p, f));
        // The copy clears its own list, or gets a new one if the field is null. Assigning the
        // pristine list would make the copies add to one common list.
        if (value is IList { IsFixedSize: false, Count: 0 } && ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
            return Expression.IfThenElse(Expression.Equal(dst, Expression.Constant(null, ft)),
                Expression.Assign(dst, Expression.New(ft)),
                Expression.Call(dst, ft.GetMethod("Clear", Type.EmptyTypes)!));
        return null;
    }

    /// <summary>
    /// Compares the open generic definition, so a class derived from one of these collections does
    /// not match.
    /// </summary>
    private static bool IsClearableSet(Type ft) =>
        ft.IsGenericType && ft.GetGenericTypeDefinition() is var g && (g == typeof(HashSet<>) || g == typeof(Queue<>) || g == typeof(Stack<>));

    private static readonly MethodInfo RemapMethod = typeof(CopyMap).GetMethod(nameof(CopyMap.Remap))!;

    private static T[]? ArrayFrom<T>(T[]? dst, T[]? src, CopyMap map)
    {
        if (src == null) return null;
        // Reuses the copy's array when the length fits: with 3 elements against the template's 5,
        // a new array of 5 is made. An array that is the template's own is replaced too, or
        // remapping would overwrite the template's references.
        if (dst == null || dst.Length != src.Length || ReferenceEquals(dst, src)) dst = new T[src.Length];
        for (var i = 0; i < src.Length; i++) dst[i] = RemapValue(src[i], map);
        return dst;
    }

    private static List<T>? ListFrom<T>(List<T>? dst, List<T>? src, CopyMap map)
    {
        if (src == null) return null;
        // If both fields hold the same list, the Clear below would empty the template's as well,
        // so the copy gets its own first.
        if (dst == null || ReferenceEquals(dst, src)) dst = new List<T>(src.Count);
        dst.Clear();
        for (var i = 0; i < src.Count; i++) dst.Add(RemapValue(src[i], map));
        return dst;
    }

    /// <summary>
    /// Null fails the type test and is returned as it is, so empty slots in arrays and lists stay
    /// empty.
    /// </summary>
    private static T RemapValue<T>(T v, CopyMap map) => v is EngineObject eo ? (T)(object)map.Remap(eo) : v;
}

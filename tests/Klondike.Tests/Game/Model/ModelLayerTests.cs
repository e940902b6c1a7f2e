using System;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using Klondike.Game.Model;
using Xunit;

namespace Klondike.Tests.Game.Model;

public class ModelLayerTests
{
    // Every type the model's members name (the solver's among them) is the model's own or the standard library's: no engine, no scene, no stand-in.
    [Fact]
    public void TheModelNamesNoTypeOfTheEngineOrTheScene()
    {
        Type[] model = typeof(Rules).Assembly.GetTypes().Where(t => InModel(t.Namespace)).ToArray();
        var named = new List<(Type Owner, Type Named)>();
        foreach (Type type in model)
        {
            const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
            named.AddRange(type.GetFields(All).Select(f => (type, f.FieldType)));
            named.AddRange(type.GetProperties(All).Select(p => (type, p.PropertyType)));
            foreach (MethodBase method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
            {
                named.AddRange(method.GetParameters().Select(p => (type, p.ParameterType)));
                if (method is MethodInfo info)
                {
                    named.Add((type, info.ReturnType));
                }
            }
        }

        string[] foreign = named
            .SelectMany(n => Unwrap(n.Named).Select(t => (n.Owner, Named: t)))
            .Where(n => n.Named.Assembly != typeof(object).Assembly && !InModel(n.Named.Namespace))
            .Select(n => n.Owner.Name + " names " + n.Named.FullName)
            .Distinct()
            .ToArray();

        Assert.Contains(model, t => t.Namespace != typeof(Rules).Namespace);
        Assert.Empty(foreign);
    }

    private static bool InModel(string? space) => space == typeof(Rules).Namespace || (space?.StartsWith(typeof(Rules).Namespace + ".", StringComparison.Ordinal) ?? false);

    // A list of cards names the card; an array or a by-reference parameter its element.
    private static IEnumerable<Type> Unwrap(Type type)
    {
        if (type.HasElementType)
        {
            return Unwrap(type.GetElementType()!);
        }

        return type.IsGenericType
            ? type.GetGenericArguments().SelectMany(Unwrap).Append(type.GetGenericTypeDefinition())
            : new[] { type };
    }
}

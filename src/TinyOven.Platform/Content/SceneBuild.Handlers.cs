/*
 * Turns a button handler's YAML mapping into a ButtonHandler that is already bound to the method a
 * click will call. ReadHandler gathers the keys, resolves the target and then takes one of two
 * ways: without a component the method is a call on the object itself, with one it is bound on
 * that component's type. Along the way it notes scene names passed as arguments in SceneNamesUsed
 * and adds the bound method to the set that the list rules consult.
 */
using TinyOven.Platform.Data;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;
using YamlDotNet.RepresentationModel;

namespace TinyOven.Platform.Content;

/// <summary>
/// Button handlers in scene files: {target, component, method, argument}, bound here by the method binder
/// on the component that will be clicked, so loading and the validator refuse what a click would.
/// </summary>
internal sealed partial class SceneBuild
{
    /// <summary>
    /// Returns true only if nothing was wrong. Some faults merely clear ok and let reading go on,
    /// so that one pass can report several. Others return at once because later steps need what is
    /// missing, and then value stays null.
    /// </summary>
    private bool ReadHandler(YamlNode n, Place place, Where what, out object? value)
    {
        value = null;
        if (n is not YamlMappingNode map)
        {
            return Wrong(place, n, what, "a button handler {target: path, component: Type, method: Name, argument: value}");
        }
        var h = new ButtonHandler();
        // The nodes are collected first and read afterwards, so the keys may come in any order and
        // each fault can point at its own node.
        YamlNode? targetNode = null, componentNode = null, methodNode = null, argumentNode = null;
        bool ok = true;
        foreach (var (k, v) in map.Children)
        {
            switch (YamlText.KeyText(k))
            {
                case "target": targetNode = v; break;
                case "component": componentNode = v; break;
                case "method": methodNode = v; break;
                case "argument": argumentNode = v; break;
                default:
                    faults.Add(place.File, k, $"{what}: unknown key {YamlText.Describe(k)} in a button handler (target, component, method, argument)");
                    ok = false;
                    break;
            }
        }
        if (targetNode is null || YamlText.Scalar(targetNode) is not { Length: > 0 } targetPath)
        {
            faults.Add(place.File, targetNode ?? map, $"{what}: a button handler needs a target (an object path)");
            return false;
        }
        // An unresolved target does not end the reading: the method, argument and component can
        // still be checked without it.
        if (!Resolve(targetPath, place, targetNode, what, out var target))
        {
            ok = false;
        }
        h.target = target;
        string method = methodNode is null ? "" : YamlText.Scalar(methodNode) ?? "";
        if (method.Length == 0)
        {
            faults.Add(place.File, methodNode ?? map, $"{what}: a button handler needs a method");
            return false;
        }
        h.method = method;
        if (argumentNode != null)
        {
            // A list or mapping cannot be an argument, as the handler keeps it as a single text.
            if (argumentNode is not YamlScalarNode)
            {
                return Wrong(place, argumentNode, what, "one int, float, bool, string or enum argument");
            }
            h.argument = YamlText.Scalar(argumentNode);
        }
        string componentName = componentNode is null ? "" : YamlText.Scalar(componentNode) ?? "";
        h.component = componentName;
        // With no component named, ObjectCall decides whether the object itself accepts this
        // method and argument.
        if (componentName.Length == 0)
        {
            if (ButtonHandler.ObjectCall(method, h.argument, out _) is { } refusal)
            {
                // For SetActive the refusal is shown at the argument if there is one. For other
                // methods it is shown at the method name.
                faults.Add(place.File, method == "SetActive" ? argumentNode ?? methodNode : methodNode, $"{what}: {refusal}");
                return false;
            }
            value = h;
            return ok;
        }
        if (!loader.Registry.TryResolve(componentName, out var type, out var error))
        {
            faults.Add(place.File, componentNode, $"{what}: {error}");
            return false;
        }
        Component? targetComponent = null;
        // If the target did not resolve, the missing component is not reported as well, since
        // there is no object to look on.
        if (target != null)
        {
            targetComponent = target.GetComponent(type);
            if (targetComponent is null)
            {
                faults.Add(place.File, componentNode, $"{what}: '{target.Path}' has no {componentName}");
                ok = false;
            }
        }
        // Bound on the type that will be clicked, and kept on the handler: the click makes this very call.
        var binding = MethodBinder.Bind(targetComponent?.GetType() ?? type, method, h.argument);
        // Without a call there is nothing a click could run. The fault goes to the argument when
        // one is given, otherwise to the method.
        if (binding.Call is not { } call)
        {
            faults.Add(place.File, argumentNode ?? methodNode!, $"{what}: {binding.Refusal}");
            return false;
        }
        h.Resolved(type, binding);
        // The argument is noted as a scene name, with its line, only when the bound method takes
        // one. That is known only after binding, so this cannot move up.
        if (h.argument is { Length: > 0 } arg && argumentNode != null && SceneNames.IsSceneArgument(call.Method))
        {
            SceneNamesUsed.Add(new SceneNameUse(arg, place.File, argumentNode.Start.Line));
        }
        // This makes list rules whose When names the method apply to this component. It needs the
        // actual component, so a handler whose target lacks one adds nothing.
        if (targetComponent != null)
        {
            bound.Add(new(targetComponent, method));
        }
        value = h;
        return ok;
    }
}

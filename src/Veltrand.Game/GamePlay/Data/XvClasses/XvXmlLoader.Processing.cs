/*
 * Turns the text of a description file into one merged XML tree, ready to be deserialized.
 * LoadXmlInstance parses a file, then ProcessXmlInstance merges the parent file, loaded by
 * recursion, and after it the templates. Both merges go through InsertTemplate, which only fills
 * gaps, so the file's own values beat the parent's, and those beat the templates'. The stack in
 * LoadContext gives the folder for relative parent paths and reveals loops, while the template
 * cache outlives a single load.
 */
using System.Xml;

namespace Veltrand.GamePlay.Data.XvClasses;

public sealed partial class XvXmlLoader
{
    /// <summary>
    /// A document type definition makes the reader throw. Comments and processing instructions are
    /// dropped while parsing, so they never reach the merged tree.
    /// </summary>
    private static readonly XmlReaderSettings SafeSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
    };

    /// <exception cref="InvalidOperationException">"Dead loop detected: '...'" when the file is already being loaded.</exception>
    private XmlDocument LoadXmlInstance(string filePath, TextReader reader, LoadContext context)
    {
        // The stack holds only the chain from the first file to the current parent. If a has
        // parent b and b has parent a, the second a is caught here; without this the recursion
        // would not end.
        if (context.Files.Contains(filePath))
        {
            throw new InvalidOperationException("Dead loop detected: '" + filePath + "'");
        }

        // A file may hold _parent, _templates and the class element side by side, but XML allows
        // one top element, hence the wrapper. The declaration must go first, as it is only legal
        // at the very start.
        var document = Parse("<root>" + StripDeclaration(reader.ReadToEnd()) + "</root>");
        // Must precede processing, because MergeParent resolves its path against the top of the
        // stack. The finally block keeps the stack in step when processing throws.
        context.Files.Push(filePath);
        try
        {
            ProcessXmlInstance(document, context);
        }
        finally
        {
            context.Files.Pop();
        }

        return document;
    }

    /// <summary>
    /// The parent comes before the templates, which sets the priority: with Mass 5 in the parent
    /// and 7 in the template, an element without its own Mass gets 5.
    /// </summary>
    private void ProcessXmlInstance(XmlDocument document, LoadContext context)
    {
        var removal = new List<XmlNode>();
        var root = document.DocumentElement ?? throw new InvalidOperationException("Wrong xml document format");

        if (root.ChildElement("_parent") is { } parentElement)
        {
            MergeParent(document, root, parentElement, context, removal);
        }

        if (root.ChildElement("_templates") is { } templatesElement)
        {
            ApplyTemplates(root, templatesElement, context, removal);
            root.RemoveChild(templatesElement);
        }

        // With _parent and _templates taken out, exactly one class element must remain; none or
        // two fail the load.
        var children = root.ChildElements().ToList();
        if (children.Count != 1)
        {
            throw new InvalidOperationException("Something goes wrong");
        }

        // A document can have only one top element, so the wrapper has to leave before the class
        // element takes its place.
        document.RemoveChild(root);
        root.RemoveChild(children[0]);
        document.AppendChild(children[0]);

        // Marked elements are deleted only now. Removed earlier, they could not pair with their
        // counterpart in a later template, which would then be copied in. An element may be listed
        // twice, by parent and template; the second time its ParentNode is null.
        foreach (var node in removal)
        {
            node.ParentNode?.RemoveChild(node);
        }
    }

    /// <summary>
    /// Loads the file named by _parent, fully processed, and merges it into this file's element of
    /// the same name. A parent that cannot be found logs a warning and then fails the load, since
    /// there is no parent root to merge.
    /// </summary>
    private void MergeParent(XmlDocument document, XmlElement root, XmlElement parentElement, LoadContext context, List<XmlNode> removal)
    {
        var file = parentElement.GetAttribute("File");
        XmlDocument? parent = null;
        if (string.IsNullOrEmpty(file))
        {
            LogWarning("empty parent path");
        }
        else
        {
            var top = context.Files.Peek();
            var slash = top.LastIndexOf('/');
            // Relative to the folder of the current file: in "trucks/a", File="../base/b" becomes
            // "trucks/../base/b" and then "base/b".
            var path = NormalizePath(slash < 0 ? file : top[..slash] + "/" + file) ?? file;
            using var reader = context.XmlReaderProvider(path);
            if (reader == null)
            {
                LogWarning("cannot find xml '" + path + "'");
            }
            else
            {
                parent = LoadXmlInstance(path, reader, context);
                // Otherwise the merge would copy the flag, and each child of an abstract parent
                // would count as abstract too.
                parent.DocumentElement?.RemoveAttribute("IsAbstract");
            }
        }

        root.RemoveChild(parentElement);
        var parentRoot = parent?.DocumentElement ?? throw new InvalidOperationException("Wrong xml document format");
        var target = root.ChildElement(parentRoot.Name) ?? throw new InvalidOperationException("Wrong parent xml '" + parentRoot.Name + "'");
        InsertTemplate(target, (XmlElement)document.ImportNode(parentRoot, deep: true), removal);
    }

    /// <summary>
    /// Replaces each _template reference below the root with the content of the named template.
    /// Templates are keyed by group and name, where the group is the name of the element that
    /// refers to them.
    /// </summary>
    private void ApplyTemplates(XmlElement root, XmlElement templatesElement, LoadContext context, List<XmlNode> removal)
    {
        var search = new List<Dictionary<(string Group, string Name), XmlElement>>();
        var local = new Dictionary<(string Group, string Name), XmlElement>();
        foreach (var group in templatesElement.ChildElements())
        {
            foreach (var template in group.ChildElements())
            {
                // Of two local templates with the same key the first is kept; in an included file
                // a duplicate throws instead.
                local.TryAdd((group.Name, template.Name), template);
            }
        }

        search.Add(local);
        var include = templatesElement.GetAttribute("Include");
        // The search order is local templates, then the included files as listed, and the first
        // hit wins. Include="a, b," gives a and b; a missing attribute gives none.
        foreach (var name in include.Split(',').Select(n => n.Trim()).Where(n => n.Length > 0))
        {
            if (LoadTemplateFile(name, context) is { } file)
            {
                search.Add(file.NodesTemplates);
            }
        }

        var pending = new Stack<XmlElement>();
        // Pushed in reverse so that the stack yields the elements in document order.
        foreach (var child in root.ChildElements().Reverse())
        {
            if (child != templatesElement)
            {
                pending.Push(child);
            }
        }

        while (pending.Count > 0)
        {
            var element = pending.Pop();
            // Started afresh for each element, so different elements may use the same template.
            var chain = new HashSet<string>(StringComparer.Ordinal);
            while (element.GetAttribute("_template") is { Length: > 0 } name && !string.IsNullOrWhiteSpace(name))
            {
                // A template that leads back to itself would merge forever.
                if (!chain.Add(name))
                {
                    throw new InvalidOperationException("Template loop detected: '" + name + "' in '" + element.Name + "'");
                }

                // Removed before the merge so that a _template on the template itself can be
                // copied in and followed next. If A refers to B, the element takes A's values
                // first and B fills what is left.
                element.RemoveAttribute("_template");
                var template = Find(search, element.Name, name) ?? throw new InvalidOperationException("Cannot find template '" + name + "'");
                InsertTemplate(element, (XmlElement)element.OwnerDocument.ImportNode(template, deep: true), removal);
            }

            // Children are collected after the merge, so references inside content brought in by a
            // template are resolved too.
            foreach (var child in element.ChildElements().Reverse())
            {
                pending.Push(child);
            }
        }
    }

    private static XmlElement? Find(List<Dictionary<(string Group, string Name), XmlElement>> search, string group, string name)
    {
        foreach (var templates in search)
        {
            if (templates.TryGetValue((group, name), out var template))
            {
                return template;
            }
        }

        return null;
    }

    /// <summary>
    /// Returns a template file from the cache, or reads and caches it. A missing file, or one whose
    /// top element is not _templates, gives null and is not cached, so it is looked up again next
    /// time.
    /// </summary>
    private XML_EXTERNAL_TEMPLATES? LoadTemplateFile(string name, LoadContext context)
    {
        var cached = _templatesCache.Find(t => t.File == name);
        if (cached != null)
        {
            return cached;
        }

        using var reader = context.TemplateReaderProvider(name);
        if (reader == null)
        {
            LogWarning("Cannot find template '" + name + "'");
            return null;
        }

        var document = Parse(StripDeclaration(reader.ReadToEnd()));
        if (document.DocumentElement is not { Name: "_templates" } root)
        {
            return null;
        }

        var file = new XML_EXTERNAL_TEMPLATES { File = name };
        foreach (var group in root.ChildElements())
        {
            foreach (var template in group.ChildElements())
            {
                if (!file.NodesTemplates.TryAdd((group.Name, template.Name), template))
                {
                    throw new InvalidOperationException($"Template '{template.Name}' of '{group.Name}' is defined twice in '{name}'");
                }
            }
        }

        _templatesCache.Add(file);
        return file;
    }

    /// <summary>Merges <paramref name="template"/> into <paramref name="target"/>: the target's own attributes and children win.</summary>
    private static void InsertTemplate(XmlElement target, XmlElement template, List<XmlNode> removal)
    {
        // Walks matching pairs of elements with a stack instead of recursion.
        var stack = new Stack<(XmlElement Target, XmlElement Template)>();
        stack.Push((target, template));
        while (stack.Count > 0)
        {
            var (t, tpl) = stack.Pop();
            // The element is left unmerged but stays in the tree until processing ends. Only
            // elements reached by a merge get listed.
            if (t.GetAttribute("_inheritRemove") == "true")
            {
                removal.Add(t);
                continue;
            }

            // Blocks the merge for the whole subtree: neither attributes nor children are taken
            // over.
            if (t.GetAttribute("_noinherit") == "true")
            {
                continue;
            }

            foreach (XmlAttribute attribute in tpl.Attributes)
            {
                if (!t.HasAttribute(attribute.Name))
                {
                    t.SetAttribute(attribute.Name, attribute.Value);
                }
            }

            // When set, nothing is paired and each template child is appended as a new element,
            // even beside one of the same name. Read after the attributes are copied, so a flag on
            // the template counts as well.
            var includeOnly = t.GetAttribute("_includeOnly") == "true";
            // Children pair by name and position, each at most once. With two Wheel children
            // against three in the template, the first two merge in order and the third is
            // appended.
            var paired = new HashSet<XmlElement>();
            foreach (var child in tpl.ChildElements())
            {
                var match = includeOnly ? null : t.ChildElements(child.Name).FirstOrDefault(c => !paired.Contains(c));
                if (match == null)
                {
                    var copy = (XmlElement)t.OwnerDocument.ImportNode(child, deep: true);
                    t.AppendChild(copy);
                    // Without this, the template's next child of the same name would merge into
                    // this copy instead of being appended.
                    paired.Add(copy);
                }
                else
                {
                    paired.Add(match);
                    stack.Push((match, child));
                }
            }
        }
    }

    private static XmlDocument Parse(string text)
    {
        var document = new XmlDocument { XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(text), SafeSettings);
        document.Load(reader);
        return document;
    }

    /// <summary>
    /// Drops leading whitespace, a byte order mark and the XML declaration, so that the text can be
    /// placed inside a wrapper element. An unclosed declaration is left in, and parsing then fails.
    /// </summary>
    private static string StripDeclaration(string text)
    {
        var trimmed = text.TrimStart('\uFEFF', ' ', '\t', '\r', '\n');
        if (trimmed.StartsWith("<?xml", StringComparison.Ordinal))
        {
            var end = trimmed.IndexOf("?>", StringComparison.Ordinal);
            return end < 0 ? trimmed : trimmed[(end + 2)..];
        }

        return trimmed;
    }
}

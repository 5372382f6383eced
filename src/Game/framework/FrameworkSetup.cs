using Tower.Platform;

namespace Tower.Framework;

/// <summary>What the framework gives every host: the templates of its dialogs.</summary>
public static class FrameworkSetup
{
    public static void Register(Host host)
    {
        host.Resources.RegisterTemplate(UITips.TemplatePath, UITips.Template);
        host.Resources.RegisterTemplate(UIConfirmBox.TemplatePath, UIConfirmBox.Template);
        host.Resources.RegisterTemplate(UIInputBox.TemplatePath, UIInputBox.Template);
        host.Resources.RegisterTemplate(UILoading.TemplatePath, UILoading.Template);
    }
}

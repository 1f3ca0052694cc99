using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>The client's logo: hidden at creation when tagged "ClientLogo"; shows the session's logo once one is set.</summary>
public sealed class ClientLogo : Behaviour
{
    public Image? Image;

    /// <inheritdoc/>
    protected override void Awake()
    {
        Image = GetComponent<Image>();
        if (Image != null) Image.enabled = !gameObject.CompareTag("ClientLogo");
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        var logo = AppManager.Session?.ClientLogo;
        if (Image == null || logo == null || ReferenceEquals(logo, Image.sprite)) return;
        Image.sprite = logo;
        Image.preserveAspect = true;
        Image.enabled = true;
    }
}

namespace CityCab.Backend.Raylib.Drawing;

/// <summary>
/// GLSL 330 sources of the scene shader. Every draw is instanced: the model matrix arrives as
/// the per-instance attribute <c>instanceTransform</c>, and merged static chunks feed it one
/// identity instance. Each vertex names a slot of a small colour palette, so one merged chunk
/// can hold several materials and still follow their live colours; dynamic meshes use slot 0 plus
/// the slot their instance carries (see <see cref="InstanceBatch"/>).
/// Lighting is done in engine world space, which the view matrix alone mirrors. With
/// <c>detail</c> set it is worked out per pixel and adds the sun's highlight; without, per vertex
/// (the same diffuse light on flat faces, for a fraction of the cost on the software rasteriser).
/// Untextured materials skip the texture fetch.
/// </summary>
internal static class LitShaderSource
{
    internal const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in float vertexSlot;
        in mat4 instanceTransform;

        uniform mat4 viewProjection;
        uniform vec4 palette[64];
        uniform float detail;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;

        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec3 fragLight;
        flat out vec4 fragTint;

        void main()
        {
            // An instance of a pooled batch carries its material's palette slot in the matrix's
            // projective row, which is zero for every affine transform.
            mat4 model = instanceTransform;
            float instanceSlot = model[0][3];
            model[0][3] = 0.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            mat3 m = mat3(model);
            // The cofactor matrix is the inverse transpose up to a scale factor, so normals stay
            // perpendicular under non-uniform scale (stretched boxes are most of the city)
            // without a per-vertex inverse. Its sign follows the determinant: undo that.
            vec3 cx = cross(m[1], m[2]);
            vec3 cy = cross(m[2], m[0]);
            vec3 cz = cross(m[0], m[1]);
            float handed = dot(m[0], cx) < 0.0 ? -1.0 : 1.0;
            fragNormal = handed * (cx * vertexNormal.x + cy * vertexNormal.y + cz * vertexNormal.z);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragTint = palette[int(vertexSlot + instanceSlot + 0.5)];
            fragLight = vec3(1.0);
            if (detail < 0.5)
            {
                float len = length(fragNormal);
                vec3 n = len > 1e-8 ? fragNormal / len : vec3(0.0, 1.0, 0.0);
                float diffuse = max(dot(n, -lightDirection), 0.0);
                vec3 away = vec3(lightDirection.x, 0.0, lightDirection.z);
                float bounce = dot(away, away) > 1e-6 ? max(dot(n, normalize(away)), 0.0) * 0.18 : 0.0;
                fragLight = ambientColor * (0.85 + 0.15 * n.y) + lightColor * (diffuse + bounce);
            }
            gl_Position = viewProjection * world;
        }
        """;

    internal const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec3 fragLight;
        flat in vec4 fragTint;

        uniform sampler2D texture0;
        uniform float unlit;
        uniform float detail;
        uniform float textured;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;

        out vec4 finalColor;

        void main()
        {
            vec4 albedo = textured > 0.5 ? texture(texture0, fragTexCoord) * fragTint : fragTint;
            vec3 rgb;
            if (unlit > 0.5)
            {
                // Lamps and signals: lit from within, and at full detail a touch brighter than white paint.
                rgb = detail > 0.5 ? min(albedo.rgb * 1.15 + 0.05, vec3(1.0)) : albedo.rgb;
            }
            else if (detail > 0.5)
            {
                float len = length(fragNormal);
                vec3 n = len > 1e-8 ? fragNormal / len : vec3(0.0, 1.0, 0.0);
                float diffuse = max(dot(n, -lightDirection), 0.0);
                // Light bounced off the ground and the street, from the side away from the sun,
                // keeps walls in shade from all going one flat colour.
                vec3 away = vec3(lightDirection.x, 0.0, lightDirection.z);
                float bounce = dot(away, away) > 1e-6 ? max(dot(n, normalize(away)), 0.0) * 0.18 : 0.0;
                // Brighter from the sky than from the ground.
                vec3 ambient = ambientColor * (0.85 + 0.15 * n.y);
                // The sun's highlight on glass, paint and wet-looking asphalt.
                vec3 toEye = normalize(cameraPosition - fragPosition);
                float highlight = pow(max(dot(n, normalize(toEye - lightDirection)), 0.0), 32.0) * 0.35 * step(0.0, diffuse - 1e-4);
                rgb = albedo.rgb * (ambient + lightColor * (diffuse + bounce)) + lightColor * highlight;
            }
            else
            {
                rgb = albedo.rgb * fragLight;
            }
            if (fogRange.y > fogRange.x)
            {
                float t = clamp((distance(fragPosition, cameraPosition) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                rgb = mix(rgb, fogColor, t * t * (3.0 - 2.0 * t));
            }
            finalColor = vec4(rgb, albedo.a);
        }
        """;
}

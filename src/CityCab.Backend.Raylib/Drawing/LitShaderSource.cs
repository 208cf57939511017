namespace CityCab.Backend.Raylib.Drawing;

/// <summary>
/// GLSL 330 sources of the scene shader. Every draw is instanced: the model matrix arrives as
/// the per-instance attribute <c>instanceTransform</c>, and merged static chunks feed it one
/// identity instance. Lighting is done in engine world space, which the view matrix alone mirrors.
/// </summary>
internal static class LitShaderSource
{
    internal const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;

        uniform mat4 viewProjection;

        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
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
            gl_Position = viewProjection * world;
        }
        """;

    internal const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float unlit;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;

        out vec4 finalColor;

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
            float len = length(fragNormal);
            vec3 n = len > 1e-8 ? fragNormal / len : vec3(0.0, 1.0, 0.0);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            // Brighter from the sky than from the ground, so faces in shadow still read apart.
            vec3 ambient = ambientColor * (0.8 + 0.2 * n.y);
            vec3 rgb = mix(albedo.rgb * (ambient + lightColor * diffuse), albedo.rgb, unlit);
            if (fogRange.y > fogRange.x)
            {
                float t = clamp((distance(fragPosition, cameraPosition) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                rgb = mix(rgb, fogColor, t * t * (3.0 - 2.0 * t));
            }
            finalColor = vec4(rgb, albedo.a);
        }
        """;
}

namespace Pelloran.Loomkit;

/// <summary>
/// The start-up scene "Update", built into the client: it has to be there before anything is
/// extracted or downloaded. Its root "Canvas" holds the background picture, the status line, the
/// progress bar and the layer that hosts the alert.
/// </summary>
public static class UpdateScene
{
    public const string Name = "Update";

    public const string Text = """
    {
      "format": "pelloran.scene",
      "version": 1,
      "name": "Update",
      "objects": [
        {
          "name": "Canvas",
          "rectTransform": {
            "anchorMin": [
              0.5,
              0.5
            ],
            "anchorMax": [
              0.5,
              0.5
            ],
            "pivot": [
              0.5,
              0.5
            ],
            "anchoredPosition": [
              0,
              0
            ],
            "sizeDelta": [
              1334,
              750
            ]
          },
          "components": [
            {
              "type": "Canvas"
            },
            {
              "type": "CanvasScaler",
              "fields": {
                "ReferenceResolution": [
                  1334,
                  750
                ]
              }
            }
          ],
          "children": [
            {
              "name": "Img_background",
              "rectTransform": {
                "anchorMin": [
                  0.5,
                  1
                ],
                "anchorMax": [
                  0.5,
                  1
                ],
                "pivot": [
                  0.5,
                  1
                ],
                "anchoredPosition": [
                  0,
                  -36
                ],
                "sizeDelta": [
                  136,
                  136
                ]
              },
              "components": [
                {
                  "type": "UIImage",
                  "fields": {
                    "Color": "#00000000",
                    "PreserveAspect": true,
                    "RaycastTarget": false
                  }
                }
              ]
            },
            {
              "name": "Txt_tips",
              "rectTransform": {
                "anchorMin": [
                  0.5,
                  0
                ],
                "anchorMax": [
                  0.5,
                  0
                ],
                "pivot": [
                  0.5,
                  0
                ],
                "anchoredPosition": [
                  0,
                  96
                ],
                "sizeDelta": [
                  1100,
                  40
                ]
              },
              "components": [
                {
                  "type": "UIText",
                  "fields": {
                    "FontSize": 26,
                    "Alignment": "MiddleCenter",
                    "Color": "#e8e2d2",
                    "RaycastTarget": false
                  }
                }
              ]
            },
            {
              "name": "Slider",
              "active": false,
              "rectTransform": {
                "anchorMin": [
                  0.5,
                  0
                ],
                "anchorMax": [
                  0.5,
                  0
                ],
                "pivot": [
                  0.5,
                  0
                ],
                "anchoredPosition": [
                  0,
                  60
                ],
                "sizeDelta": [
                  900,
                  14
                ]
              },
              "components": [
                {
                  "type": "UIImage",
                  "fields": {
                    "Color": "#3c4654",
                    "RaycastTarget": false
                  }
                },
                {
                  "type": "Slider",
                  "fields": {
                    "FillRect": {
                      "$ref": "Canvas/Slider/Fill Area/Fill"
                    }
                  }
                }
              ],
              "children": [
                {
                  "name": "Fill Area",
                  "rectTransform": {
                    "anchorMin": [
                      0,
                      0
                    ],
                    "anchorMax": [
                      1,
                      1
                    ],
                    "pivot": [
                      0.5,
                      0.5
                    ],
                    "anchoredPosition": [
                      0,
                      0
                    ],
                    "sizeDelta": [
                      0,
                      0
                    ]
                  },
                  "children": [
                    {
                      "name": "Fill",
                      "rectTransform": {
                        "anchorMin": [
                          0,
                          0
                        ],
                        "anchorMax": [
                          0,
                          1
                        ],
                        "pivot": [
                          0,
                          0.5
                        ],
                        "anchoredPosition": [
                          0,
                          0
                        ],
                        "sizeDelta": [
                          0,
                          0
                        ]
                      },
                      "components": [
                        {
                          "type": "UIImage",
                          "fields": {
                            "Color": "#c8a45a",
                            "RaycastTarget": false
                          }
                        }
                      ]
                    }
                  ]
                }
              ]
            },
            {
              "name": "PopupLayer",
              "rectTransform": {
                "anchorMin": [
                  0,
                  0
                ],
                "anchorMax": [
                  1,
                  1
                ],
                "pivot": [
                  0.5,
                  0.5
                ],
                "anchoredPosition": [
                  0,
                  0
                ],
                "sizeDelta": [
                  0,
                  0
                ]
              }
            }
          ]
        }
      ]
    }
    """;
}
